namespace Motoville.Engine.Graphics;

/// <summary>
/// Which renderers a <see cref="BlobShadow"/> stands in for: those on its object or below it. Remembered per
/// renderer, and looked up again whenever a blob comes or goes (or on <see cref="Forget"/>).
/// </summary>
public sealed class BlobCover
{
    private readonly Dictionary<Renderer, bool> covered = new(ReferenceEqualityComparer.Instance);
    private int version = -1;

    /// <summary>True when an enabled blob shadow on the renderer's object or one of its parents stands in for its shadow.</summary>
    public bool Covers(GraphicsWorld world, Renderer r)
    {
        if (world.BlobShadowVersion != version)
        {
            covered.Clear();
            version = world.BlobShadowVersion;
        }
        if (world.BlobShadows.Count == 0) return false;
        if (covered.TryGetValue(r, out bool known)) return known;
        var blob = r.GameObject.GetComponentInParent<BlobShadow>();
        bool result = blob is not null && blob.IsActiveAndEnabled;
        covered[r] = result;
        return result;
    }

    /// <summary>Drops what it remembers (renderers gone, objects moved to other parents).</summary>
    public void Forget() => covered.Clear();
}
