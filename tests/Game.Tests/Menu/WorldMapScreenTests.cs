/*
 * Drives the world map screen with taps, drags, wheel turns and key presses, then reads back the
 * camera position, the chunk slots, the level buttons and the selected location. Tests set up a
 * scroll position with MoveMap, which takes a relative step, so an absolute place is reached by
 * passing its difference from CameraZ. A location must be unlocked, and its chunk be in a slot,
 * before a tap on its button can select it. The second class presses the rewarded-video buttons,
 * first with no ad ready and then with watched videos under a clock moved by hand.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Menu;

/// <summary>The world map screen: chunk slots, taps through the map camera, drags, the wheel and the keys.</summary>
public sealed class WorldMapScreenTests : MenuFixture
{
    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so each one starts with this
    /// press already made.
    /// </summary>
    public WorldMapScreenTests()
    {
        Press("AcceptButton");
    }

    /// <summary>
    /// The scroll position is the Z of the camera's container, which MoveMap shifts.
    /// </summary>
    private float CameraZ => MapScreen.cameraContainerObj!.Transform.Position.Z;

    /// <summary>
    /// Searches just the filled slots, and First throws when the location's chunk is in none of
    /// them, so scroll there before asking for a far button.
    /// </summary>
    private LevelButton ButtonOf(int globalNum) =>
        MapScreen.visibleChunks.Where(c => c != null).SelectMany(c => c!.levelButtons).First(b => b.location?.globalNum == globalNum);

    /// <summary>
    /// The point holds only for the present scroll position; take it again after the map moves.
    /// </summary>
    private Vector2 ScreenOfButton(LevelButton b)
    {
        var s = MapScreen.camera!.WorldToScreenPoint(b.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// A rating of 0 is enough to open a location without giving it a star. The buttons are
    /// refreshed afterwards so that they show the new state.
    /// </summary>
    private void Unlock(int globalNum)
    {
        foreach (var chunk in Map.chunks)
            foreach (var l in chunk.locations)
                if (l.globalNum == globalNum) l.TryUpdateRating(0);
        MapScreen.UpdateLevelsButtons();
    }

    /// <summary>
    /// With offset -5 and chunk size 19, 23.9 gives 18.9 / 19 = 0.99, so chunk 0, and 24.1 gives
    /// 19.1 / 19 = 1.01, so chunk 1. These two rows hold the boundary at 24 from both sides.
    /// </summary>
    [Theory]
    [InlineData(40f, 1)]
    [InlineData(23.9f, 0)]
    [InlineData(24.1f, 1)]
    [InlineData(10f, 0)]
    public void FirstVisibleChunk_IsTheIntegerPartOfTheShiftedCameraPosition_OverTheChunkSize(float z, int first)
    {
        // Fixed here so that the expected indices don't depend on the screen's own values; both
        // must be set before the map moves.
        MapScreen.offsetForFirstVisibleChunk = -5f;
        MapScreen.chunkSize = 19f;
        Assert.Equal(first, MapScreen.FirstChunkFor(z));

        MapScreen.MoveMap(z - CameraZ);
        Assert.Equal(z, CameraZ, 3);
        Assert.Equal(first, MapScreen.FirstVisibleChunkIdx);
        // The slots hold the chunks from the first on; past the map's end they stay empty.
        for (int k = 0; k < WorldMapController.SlotCount; k++)
        {
            // Slot k holds chunk first + k, so with first at 1 the opening slot shows chunk 1, not
            // chunk 0.
            int index = first + k;
            if (index < Map.chunks.Count) Assert.StartsWith(Map.chunks[index].name, MapScreen.visibleChunks[k]!.SceneObject.Name);
            else Assert.Null(MapScreen.visibleChunks[k]);
        }
    }

    [Fact]
    public void Camera_StaysWithinItsLimits_WhichGrowWithTheChunks()
    {
        // Steps far larger than the map show that MoveMap clamps rather than refuses. The lower
        // limit is fixed, while the upper one gains a chunk size for each chunk after the first:
        // three chunks add two sizes.
        MapScreen.MoveMap(-1000f);
        Assert.Equal(MapScreen.scrollingMin, CameraZ, 3);
        MapScreen.MoveMap(1000f);
        Assert.Equal(MapScreen.scrollingMax + MapScreen.chunkSize * (Map.chunks.Count - 1), CameraZ, 3);
    }

    [Fact]
    public void Buttons_ShowNumbersLocksAndStars_AsTheRatingsSay()
    {
        // Set before Unlock, whose refresh of the buttons then draws both new ratings.
        Map.Worldlocations["NewWorld"]["location1"].TryUpdateRating(2);
        Unlock(2);
        var first = ButtonOf(1);
        Assert.True(first.textIdx!.Enabled);
        Assert.Equal("1", first.textIdx.Text);
        // A rating of 2 lights the first two of the three stars.
        Assert.Equal(new[] { true, true, false }, first.starsObjects!.Select(s => s.ActiveSelf));
        Assert.False(first.lockObject!.ActiveSelf);
        Assert.Same(first.selectedMaterial, ((MeshRenderer)first.renderer!).Material);
        Assert.True(first.choosedParticleSystem!.SceneObject.ActiveSelf, "the selected location glows");

        // Location 2 is open but not selected, so it wears the enabled material, the middle case
        // between the selected and the locked button.
        var second = ButtonOf(2);
        Assert.Same(second.enabledMaterial, ((MeshRenderer)second.renderer!).Material);
        Assert.False(second.choosedParticleSystem!.SceneObject.ActiveSelf);

        var locked = ButtonOf(3);
        Assert.False(locked.textIdx!.Enabled);
        Assert.False(locked.starsContainer!.ActiveSelf);
        Assert.True(locked.lockObject!.ActiveSelf);
        Assert.Same(locked.disabledMateral, ((MeshRenderer)locked.renderer!).Material);
    }

    [Fact]
    public void Tap_OnALockedLocationDoesNothing_AndOnAnUnlockedOneSelectsAndSavesIt()
    {
        var start = Map.currentLocation;
        // Scrolls to the button's own Z, so that the tap lands on a part of the map the camera
        // shows.
        MapScreen.MoveMap(ButtonOf(2).Transform.Position.Z - CameraZ);
        Host.Tap(ScreenOfButton(ButtonOf(2)));
        Assert.Same(start, Map.currentLocation);

        // The same tap is repeated with only the lock changed, which shows that the lock alone
        // stopped the first one.
        Unlock(2);
        Host.Tap(ScreenOfButton(ButtonOf(2)));
        Assert.Equal(2, Map.currentLocation.globalNum);
        Assert.Same(ButtonOf(2), MapScreen.currentLevelButton);
        // The save holds the location's ID, not its global number.
        Assert.Equal("location2", Infrastructure.Storage.Storage.Shared.GetStringOrDefault(WorldMapManager.CurrentLocationIDKey, ""));
    }

    [Fact]
    public void Tap_ThroughAnOpenWindow_ReachesNoLocation()
    {
        // Location 2 is opened, and its screen point taken, before the window appears, so the
        // window is all that can keep the tap from selecting it.
        Unlock(2);
        var at = ScreenOfButton(ButtonOf(2));
        Press("SettingsButton");
        Host.Tap(at);
        Assert.Equal(1, Map.currentLocation.globalNum);
    }

    [Fact]
    public void Drag_PastTheThreshold_MovesTheMapAtOnceByTheWholeTravel_AndCoastsAfterRelease()
    {
        MapScreen.MoveMap(25f - CameraZ);
        // Travel is given in inches times dpi, because the drag threshold is a physical distance
        // and not a pixel count.
        float dpi = Host.Input.Dpi;
        var from = new Vector2(270, 500);

        // 0.09 inch and up again: a tap, the map stays.
        Host.PointerDown(from);
        // Each pointer change gets a step of its own, so the screen sees press, move and release
        // in separate frames.
        Host.Step();
        Host.PointerMove(from - new Vector2(0, 0.09f * dpi));
        Host.Step();
        Host.PointerUp();
        Host.Step();
        Assert.Equal(25f, CameraZ, 3);

        // 0.11 inch: the drag begins and the camera takes the whole travel at once.
        Host.PointerDown(from);
        Host.Step();
        Host.PointerMove(from - new Vector2(0, 0.11f * dpi));
        Host.Step();
        // The camera moves by the inches travelled times the sensitivity, counted from the press
        // and not from where the threshold was crossed. Pulling the pointer towards lower Y raises
        // Z.
        Assert.Equal(25f + 0.11f * MapScreen.scrollingSensitivity, CameraZ, 2);

        // A quick pull down the screen, then let go: the map goes on a little, slower and slower, and stops.
        for (int i = 1; i <= 6; i++)
        {
            Host.PointerMove(from - new Vector2(0, 0.11f * dpi + i * 20f));
            Host.Step();
        }
        // Let go straight after six moves of 20 pixels a frame, while the pointer still has speed;
        // a pause here would leave nothing to coast on.
        Host.PointerUp();
        Host.Step();
        float released = CameraZ;
        Host.StepSeconds(0.2f);
        float later = CameraZ;
        Assert.True(later > released + 0.05f, $"no coasting: {released} -> {later}");
        // Three seconds let the coasting die out; the equal readings half a second apart then
        // prove a full stop.
        Host.StepSeconds(3f);
        float stopped = CameraZ;
        Host.StepSeconds(0.5f);
        Assert.Equal(stopped, CameraZ, 3);
    }

    [Fact]
    public void Wheel_ScrollsTheMap_AndKeysStepBetweenUnlockedLocations()
    {
        MapScreen.MoveMap(20f - CameraZ);
        Host.Scroll(1f);
        Assert.Equal(20f + MapScreen.wheelStep, CameraZ, 3);
        // Two notches back from one notch forward leave the map one step below its start: 20 +
        // step - 2 * step.
        Host.Scroll(-2f);
        Assert.Equal(20f - MapScreen.wheelStep, CameraZ, 3);

        Unlock(2);
        Host.PressKey(Key.Up);
        Assert.Equal(2, Map.currentLocation.globalNum);
        Assert.True(MapScreen.IsCurrentLocationButtonVisible);
        // Location 3 is locked: the key stops at 2.
        Host.PressKey(Key.Up);
        Assert.Equal(2, Map.currentLocation.globalNum);
        Host.PressKey(Key.Down);
        Assert.Equal(1, Map.currentLocation.globalNum);
    }

    [Fact]
    public void UnlockButton_SitsOnTheTopBar_OverNoneOfItsOtherControls_SoItHidesNoLocation()
    {
        var items = new List<UIDrawItem>();
        // Collect lays the widgets out for the given screen size and yields their pixel
        // rectangles, so the check is made on what is drawn, not on authored positions.
        Host.World.GetSystem<UISystem>().Collect(items, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        // First throws if the widget isn't among the drawn items, so a hidden control fails the
        // test instead of passing as not overlapping.
        Rect RectOf(SceneObject o) => items.First(i => i.Widget == o.GetComponent<UIWidget>()).PixelRect;
        var bar = Find("TopBar");
        var unlock = RectOf(Find("UnlockButton"));
        var back = RectOf(FindIn(bar, "Back"));
        Assert.True(unlock.X >= back.X && unlock.XMax <= back.XMax && unlock.Y >= back.Y && unlock.YMax <= back.YMax,
            $"the unlock button {unlock} leaves the bar {back}");
        foreach (var other in new[] { "Coins", "Title", "SettingsButton" })
        {
            var o = FindIn(bar, other);
            // A name may belong to a plain container with no widget; the first widget found in its
            // tree then stands for it.
            var widget = o.GetComponent<UIWidget>() != null ? o : Tree(o).First(t => t.GetComponent<UIWidget>() != null);
            Assert.False(unlock.Overlaps(RectOf(widget)), $"the unlock button covers {other}");
        }
    }

    [Fact]
    public void ArrowKeys_LookAlongTheMap_WhenNoNeighbourIsUnlocked()
    {
        // A fresh save: location 1 alone is open.
        MapScreen.MoveMap(20f - CameraZ);
        // With location 2 still locked the key can't change the selection, so it scrolls by the
        // same step as the wheel.
        Host.PressKey(Key.Right);
        Assert.Equal(1, Map.currentLocation.globalNum);
        Assert.Equal(20f + MapScreen.wheelStep, CameraZ, 3);
        Host.PressKey(Key.Left);
        // The first press only undoes the step to the right; the second takes the map one step
        // below 20.
        Host.PressKey(Key.Left);
        Assert.Equal(20f - MapScreen.wheelStep, CameraZ, 3);
    }

    [Fact]
    public void EveryShownLocation_ThatIsLocked_WearsAPadlock_AndAPlaceWithoutALocationShowsNothing()
    {
        int locked = 0;
        // Half-chunk strides bring each part of the map into the slots; a stop beyond the camera's
        // limits is clamped by MoveMap.
        for (float z = MapScreen.scrollingMin; z < MapScreen.scrollingMin + MapScreen.chunkSize * Map.chunks.Count; z += MapScreen.chunkSize * 0.5f)
        {
            MapScreen.MoveMap(z - CameraZ);
            Host.Step();
            foreach (var button in MapScreen.visibleChunks.Where(c => c != null).SelectMany(c => c!.levelButtons))
            {
                if (button.location == null)
                {
                    // ActiveInHierarchy also counts a button hidden through its parent. For the
                    // padlock below it is the stricter test, since each parent must be active too.
                    Assert.False(button.SceneObject.ActiveInHierarchy, $"{button.Name} of {button.Transform.Parent?.SceneObject.Name} shows with no location");
                    continue;
                }
                if (button.IsUnlocked) continue;
                locked++;
                Assert.True(button.lockObject!.ActiveInHierarchy, $"location {button.location.globalNum} is locked with no padlock");
            }
        }
        Assert.True(locked > 5, "no locked locations were seen, so this proves nothing");
    }

    [Fact]
    public void CentreButton_ShowsWhenTheSelectedLocationIsOffScreen_PointingTowardsIt_AndBringsItBack()
    {
        Assert.True(MapScreen.IsCurrentLocationButtonVisible);
        Assert.False(Shown(Find("CenterButton")));
        Assert.True(Shown(Find("PlayButton")));

        // A relative step of 40 units, far enough to take location 1 off the screen.
        MapScreen.MoveMap(40f);
        Host.Step(2);
        Assert.False(MapScreen.IsCurrentLocationButtonVisible);
        Assert.True(Shown(Find("CenterButton")));
        Assert.False(Shown(Find("PlayButton")));
        // The selected location lies down the map: the arrow points down (+90).
        var turn = Find("Arrow").Transform.LocalRotation;
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.999 allows about 5 degrees.
        Assert.True(Quaternion.Dot(turn, MathUtil.FromEuler(0f, 0f, 90f)) > 0.999f);

        Press("CenterButton");
        Host.Step(2);
        Assert.True(MapScreen.IsCurrentLocationButtonVisible);
        Assert.True(Shown(Find("PlayButton")));
    }
}

/// <summary>The rewarded-video buttons of the menu: always there, explained when refused, paying when watched.</summary>
public sealed class RewardedButtonsTests : MenuFixture
{
    public RewardedButtonsTests()
    {
        Press("AcceptButton");
    }

    [Fact]
    public void WithNoAdToShow_TheButtonsStayClickable_AndTheWindowSaysWhy()
    {
        var window = AdsUnavailabilityWindow.instance!;
        Press("UnlockButton");
        Assert.True(window.IsShown);
        Assert.Equal("The video is not ready yet. Please try again in a moment.", window.textLabel!.Text);
        Host.PressKey(Key.Escape);
        Assert.False(window.IsShown, "the back key is the window's OK");
        // A refused press pays nothing: the selection stays at location 1, and below the hero's
        // level stays 1.
        Assert.Equal(1, Map.currentLocation.globalNum);

        Press("ArmoryButton");
        var free = Find("FreeLevelButton");
        // Disabled by hand; a single step must be enough for the button to switch itself back on.
        free.GetComponent<UIButton>()!.IsEnabled = false;
        Host.Step();
        Assert.True(free.GetComponent<UIButton>()!.IsEnabled, "a rewarded button is never left disabled");
        Press(free);
        Assert.True(window.IsShown);
        Assert.Equal(1, PlayerStats.CurrentLevel);
    }

    [Fact]
    public void WatchedVideos_UnlockTheNextLocation_AndAFreeLevelOnceTheCooldownIsOver()
    {
        UseQuickAds();
        // The cooldown runs on this clock, which only Advance moves, so stepping the host never
        // shortens it. It is put in place before the first reward starts the cooldown.
        var clock = new Game.Tests.Ads.ManualClock(DateTime.UtcNow);
        Infrastructure.Ads.ConditionChecker.Instance.Clock = clock;

        Press("UnlockButton");
        // The video after this one takes its time to load.
        Infrastructure.Ads.AdSettings.LoadDelaySeconds = 5f;
        WatchRewardedCard();
        Assert.Equal(2, Map.currentLocation.globalNum);
        // The reward opens the location with rating 0 and selects it, but gives no stars.
        Assert.Equal(0, Map.currentLocation.rating);
        Assert.True(MapScreen.IsCurrentLocationButtonVisible);

        // The unlock's reward started the shared cooldown of a minute: the first press already says so,
        // though the next video is still loading, and the button looks disabled until it is over.
        Press("ArmoryButton");
        var free = Find("FreeLevelButton");
        Press(free);
        var window = AdsUnavailabilityWindow.instance!;
        Assert.True(window.IsCountingDown, $"the first press said '{window.textLabel!.Text}'");
        Assert.Equal("Next video in 01:00", window.textLabel!.Text);
        Press(FindIn(window.SceneObject, "OkButton"));
        // Gives the button time to take on its dimmed look; the manual clock stands still, so the
        // whole minute remains.
        Host.StepSeconds(0.6f);
        Assert.True(free.GetComponent<RewardedButton>()!.LooksCooling);
        Assert.Equal(RewardedButton.CoolingAlpha, free.GetComponent<UIWidget>()!.Alpha, 2);

        clock.Advance(TimeSpan.FromMinutes(1));
        // The clock ended the cooldown, and these 5.1 seconds of game time outlast the 5 second
        // load delay. Both are needed before the video can be watched.
        Host.StepSeconds(5.1f);
        Assert.False(free.GetComponent<RewardedButton>()!.LooksCooling);
        Assert.Equal(1f, free.GetComponent<UIWidget>()!.Alpha, 2);
        Press("FreeLevelButton");
        WatchRewardedCard();
        // The level may arrive some frames after the card closes, so the test waits up to 60
        // steps.
        Assert.True(Host.StepUntil(() => PlayerStats.CurrentLevel == 2, 60));
        Assert.Equal(0, Coins);
    }
}
