using System.Numerics;
using Content.Levels;
using Engine;

namespace Game.Tests.Levels;

public sealed class LevelCameraAndAimTests : LevelFixture
{
    // The nearer dummy stands right behind a wall stub; the farther one is in the open.
    private const string WallBetween = """
        ---
        #######
        #.....#
        #.....#
        #.T..T#
        #.#...#
        #.S...#
        #######
        """;

    private const string Wide = """
        ---
        ###############
        #.............#
        #.............#
        #.............#
        #......S......#
        ###############
        """;

    /// <summary>
    /// The location must be set before the scene loads. The wait is only 10 steps, because the aim
    /// and camera tests depend on what happens in the first moments.
    /// </summary>
    private void Boot(string layout)
    {
        LevelContent.RegisterLevel(Host.World, "Test.0", layout);
        Map.currentLocation = new LocationConfiguration { ID = "t", levelNames = { "Test.0" } };
        Host.LoadScene("Test.0");
        Assert.True(Host.StepUntil(() => GameController.instance is { RoundStarted: true }, 10));
    }

    // The first choice is made on the hero's first frame, before its rig is posed and its root lifted,
    // and a standing hero keeps it: an eye taken from the hanging muzzle sees only floor.
    [Fact]
    public void Hero_ShootsTheTargetItCanSee_NotTheNearerOneBehindAWall()
    {
        Boot(WallBetween);
        // Sorted by distance, the walled dummy comes first: it is 2 cells from the spawn, the open
        // one √(3² + 2²) ≈ 3.6.
        var targets = Targets().OrderBy(t => Vector3.Distance(t.Transform.Position, Hero.Transform.Position)).ToList();
        var hidden = targets[0];
        var open = targets[1];

        Host.StepSeconds(3f);

        Assert.Equal(hidden.maxHealth, hidden.currentHealth);
        Assert.True(open.IsKilled || open.currentHealth < open.maxHealth, "the visible dummy was never hit");
    }

    [Fact]
    public void Camera_LandsFromTwoThirdsToFullSize_InAThirdOfTheSizeOverTheSpeed()
    {
        Boot(Wide);
        var cc = CameraController.instance!;
        float seconds = cc.cameraSize / 3f / cc.cameraSizeSpeedMultiplier;
        // Height follows from width on a 540 by 960 picture: a width of 9 would give 16.
        Assert.Equal(Content.Levels.PlayerCameraContent.WorldWidth / 540f * 960f, cc.cameraSize, 3);

        // Brackets the landing: just short of the computed time the size is still below its
        // target, and just after it equals the target exactly, so growth must stop there without
        // overshooting.
        Host.StepSeconds(seconds - 0.05f);
        Assert.True(cc.camera!.OrthographicSize < cc.cameraSize);
        Host.StepSeconds(0.1f);
        Assert.Equal(cc.cameraSize, cc.camera.OrthographicSize);
    }

    [Fact]
    public void Camera_FollowsTheHeroInsideTheBounds_AndStaysCentredWhenUnbounded()
    {
        Boot(Wide);
        var cc = CameraController.instance!;
        Host.StepUntil(() => cc.camera!.OrthographicSize >= cc.cameraSize, 120);
        // Past the right wall: the camera stops with the wall's outer face (15 cells of 2) at the screen's edge.
        Hero.Transform.Position = new Vector3(40f, 0f, 4f);
        Host.Step();
        Assert.Equal(Host.Input.ScreenWidth, Camera.Main!.WorldToScreenPoint(new Vector3(15f, 0f, 4f)).X, 0);

        Hero.Transform.Position = new Vector3(2f, 0f, 4f);
        Host.Step();
        Assert.Equal(2f + cc.PlayerCameraOffset.X, cc.Transform.Position.X, 3);

        cc.boundedCamera = false;
        Host.Step();
        Assert.Equal(0f, cc.Transform.Position.X, 3);
        // Unbounded and with nothing to fight, the hero stands in the middle of the play area, which
        // the bands push off the screen's middle.
        var area = PlayArea.ScreenRect(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        Assert.True(area.Height < Host.Input.ScreenHeight, "the level's interface leaves bands at the top and bottom");
        Assert.Equal(area.Center.Y, Camera.Main!.WorldToScreenPoint(Hero.Transform.Position).Y, 0);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1.2208f)]   // straight up the screen: stretched by the tilt's depth scale
    [InlineData(1f, 0f, 1f, 0f)]        // sideways: untouched
    [InlineData(0f, 0f, 0f, 0f)]
    public void ScaleWorldVelocity_StretchesTheDepthByTheCameraTilt(float x, float z, float expectX, float expectZ)
    {
        Boot(Wide);
        Assert.Equal(PlayerCameraContent.DepthScale, WorldController.scale, 3);
        // The height of 5 must be dropped: the expected y is 0 in each case.
        var v = WorldController.ScaleWorldVelocity(new Vector3(x, 5f, z));
        Assert.Equal(new Vector3(expectX, 0f, expectZ), v, new Vector3Comparer(1e-3f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
