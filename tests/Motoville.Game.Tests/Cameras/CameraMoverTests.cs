/*
 * Checks that CameraMover travels between listed poses at an even pace, ends exactly on the pose
 * and leaves the camera alone on a bad index. The constructor sets up one mover with poses A and B
 * and a transition of one second; xUnit creates a new instance for each test case, so no move
 * carries over. Tests start a move through Do, step the host and read moveRoutine, which is null
 * when no move is running.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Logging;
using Motoville.Engine.Maths;
using Motoville.Game.cameras.switching;

namespace Motoville.Game.Tests.Cameras;

public sealed class CameraMoverTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-cam-mover-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext ctx;
    private readonly HeadlessHost host;
    private readonly CameraMover mover;

    private static readonly Vector3 A = new(10f, 0f, 0f);
    private static readonly Vector3 B = new(0f, 0f, 20f);

    public CameraMoverTests()
    {
        Directory.CreateDirectory(dir);
        ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        // Frames of 0.01 s let a test stop close to the middle of a one-second move.
        host = new HeadlessHost(ctx, 0.01f);
        using (ctx.Enter())
        {
            var cam = new GameObject(ctx, "Menu Camera");
            mover = cam.AddComponent<CameraMover>();
            mover.transitionDuration = 1f;
            mover.cameraPositions =
            [
                new CameraPositionRotation { positionName = "A", position = A, rotation = new Vector3(0f, 90f, 0f) },
                new CameraPositionRotation { positionName = "B", position = B, rotation = new Vector3(20f, 0f, 0f) },
            ];
        }
        host.Step();
    }

    private Vector3 Position => Do(() => mover.Transform.Position);

    private T Do<T>(Func<T> f)
    {
        using (ctx.Enter()) return f();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_list_only_warns(int index)
    {
        // Do takes a function with a result, so the call returns a dummy 0.
        Do(() => { mover.MoveToPositionByIndex(index); return 0; });
        host.RunSeconds(0.5);
        Assert.True(ctx.Log.Contains(CameraMover.OutOfRangeWarning, LogLevel.Warning));
        // The camera starts at the origin and must still be there. With two poses the valid
        // indexes are 0 and 1, so -1 and 2 lie just outside.
        Assert.Equal(Vector3.Zero, Position);
        Assert.Null(mover.moveRoutine);
    }

    [Fact]
    public void A_move_is_linear_in_time_and_ends_exactly_on_the_pose()
    {
        Do(() => { mover.MoveToPositionByIndex(0); return 0; });
        Assert.True(ctx.Log.Contains("Movendo para: A"));
        Assert.NotNull(mover.moveRoutine);
        host.RunSeconds(0.49);
        // At 0.49 s of 1 s the camera should be at 10 times 0.49, or 4.9. The range allows for a
        // frame or so of difference.
        Assert.InRange(Position.X, 4.8f, 5.2f);
        host.RunSeconds(0.6);
        // Exact equality holds only if the last step sets the pose itself instead of stopping near
        // it.
        Assert.Equal(A, Position);
        // Rotations are compared by the angle between them, which tolerates rounding.
        Assert.True(Do(() => Rotations.Angle(mover.Transform.Rotation, Rotations.FromEuler(0f, 90f, 0f))) < 0.01f);
        Assert.Null(mover.moveRoutine);
    }

    [Fact]
    public void A_second_pose_halfway_starts_from_where_the_camera_is_and_takes_the_full_time()
    {
        Do(() => { mover.MoveToPositionByIndex(0); return 0; });
        host.RunSeconds(0.5);
        var halfway = Position;
        Do(() => { mover.MoveToPositionByIndex(1); return 0; });
        host.RunSeconds(0.49);
        // From about (5, 0, 0) to (0, 0, 20), half the way is about (2.5, 0, 10). One frame covers
        // about 0.2, so 0.3 allows little more than a frame. A move that kept the first one's
        // timer would already have arrived.
        var expected = Vector3.Lerp(halfway, B, 0.5f);
        Assert.True(Vector3.Distance(expected, Position) < 0.3f, $"at {Position}, wanted about {expected}");
        host.RunSeconds(0.6);
        Assert.Equal(B, Position);
        Assert.Null(mover.moveRoutine);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_duration_jumps_at_once(float duration)
    {
        mover.transitionDuration = duration;
        Do(() => { mover.MoveToPositionByIndex(1); return 0; });
        // No frame is stepped, so the jump has to happen inside the call.
        Assert.Equal(B, Position);
        Assert.Null(mover.moveRoutine);
    }

    public void Dispose()
    {
        ctx.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
