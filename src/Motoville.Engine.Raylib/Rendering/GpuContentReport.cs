namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// What the game has put on the GPU, for the run report: on a software renderer this lives in the process's own
/// memory, so it tells the game's share of the driver's memory from the driver's own.
/// </summary>
public sealed class GpuContentReport
{
    public const string StateKey = "gpuContent";

    public long meshBytes { get; private set; }
    public long textureBytes { get; private set; }
    public long batchBytes { get; private set; }
    public long peakBytes { get; private set; }

    internal void Update(long meshes, long textures, long batches)
    {
        meshBytes = meshes;
        textureBytes = textures;
        batchBytes = batches;
        peakBytes = Math.Max(peakBytes, meshes + textures + batches);
    }
}
