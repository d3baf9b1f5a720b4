using System.Runtime.InteropServices;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Which shadow casters have held still long enough to be kept in the cached shadow map, and which of them are in
/// it now. A caster counts as still after <see cref="StillFrames"/> frames without its pose or mesh changing; one
/// seen for the first time counts as still (most of a town never moves), and a mover among those costs one redraw
/// of the cache when it first moves.
/// </summary>
public sealed class CasterMotion
{
    public const int StillFrames = 30;

    private struct Track
    {
        public long Version;
        public int MeshVersion;
        public long ChangedFrame;
        public long SeenFrame;
        public int CachedGeneration;
    }

    private readonly Dictionary<Renderer, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> cached = new();
    private readonly List<Renderer> stale = new();
    private int generation = 1;

    /// <summary>Notes this frame's pose of a caster; true when it has held still.</summary>
    public bool Observe(Renderer r, Mesh mesh, long frame)
    {
        ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, r, out bool existed);
        long v = r.Transform.Version;
        int mv = mesh.Version;
        if (!existed)
        {
            t.Version = v;
            t.MeshVersion = mv;
            t.ChangedFrame = frame - StillFrames;
        }
        else if (t.Version != v || t.MeshVersion != mv)
        {
            t.Version = v;
            t.MeshVersion = mv;
            t.ChangedFrame = frame;
            t.CachedGeneration = 0;
        }
        t.SeenFrame = frame;
        return frame - t.ChangedFrame >= StillFrames;
    }

    /// <summary>True when the caster is drawn in the current cached map as it is now.</summary>
    public bool InCache(Renderer r) => tracks.TryGetValue(r, out var t) && t.CachedGeneration == generation;

    /// <summary>Starts a new cached map: nothing is in it until <see cref="AddToCache"/>.</summary>
    public void BeginCache()
    {
        generation++;
        cached.Clear();
    }

    public void AddToCache(Renderer r)
    {
        ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(tracks, r);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref t) || t.CachedGeneration == generation) return;
        t.CachedGeneration = generation;
        cached.Add(r);
    }

    /// <summary>True when something in the cached map moved, changed shape, stopped casting or went away since.</summary>
    public bool CacheStale()
    {
        for (int i = 0; i < cached.Count; i++)
        {
            var r = cached[i];
            if (!r || !r.IsActiveAndEnabled || !r.CastShadows || r.RenderMesh is not { } mesh) return true;
            if (!tracks.TryGetValue(r, out var t) || t.CachedGeneration != generation || t.Version != r.Transform.Version || t.MeshVersion != mesh.Version) return true;
        }
        return false;
    }

    /// <summary>Forgets casters not seen for a while.</summary>
    public void Sweep(long frame, long unseenFrames)
    {
        stale.Clear();
        foreach (var (r, t) in tracks) if (frame - t.SeenFrame > unseenFrames && t.CachedGeneration != generation) stale.Add(r);
        foreach (var r in stale) tracks.Remove(r);
        stale.Clear();
    }
}
