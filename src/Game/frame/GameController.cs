using System.Collections;
using System.Numerics;
using Engine;
using Infrastructure.Ads;

/// <summary>
/// One per level scene: makes the interface, the hero and the camera, holds the living mobs, tells its
/// listeners when a mob dies and when the level is clear, and ends the level into the next one or the
/// end of the location. The living-mob half is in GameController.Mobs.cs.
/// </summary>
public sealed partial class GameController : Component
{
    public const string InGameGUIResource = "InGameGUI";
    public const string PlayerResource = "Player";
    public const string PlayerCameraResource = "PlayerCamera";

    private static readonly Vector3 InterfacePlace = new(0f, -1000f, 0f);

    public static GameController? instance
    {
        get => RunLocal<InstanceSlot<GameController>>.State.Value;
        private set => RunLocal<InstanceSlot<GameController>>.State.Value = value;
    }

    public List<string> listNames = new();
    public PoolManager? poolManager;
    /// <summary>The level's dead mobs waiting to be released again.</summary>
    public MobPool MobPool { get; } = new();
    public float mobFlashDelayTime = 0.24f;
    public float mobFlashOutTime = 0.05f;
    public List<IDamageable> targets = new();
    /// <summary>Spawn zones that must be activated and empty before the level counts as cleared.</summary>
    public List<MobsSpawnZone> mobsSpawnZones = new();

    public PlayerController? MyPlayer { get; set; }
    public bool levelCompleted { get; private set; }

    private bool roundStarted;

    /// <summary>Set once the hero stands on its spawn point; a level counts as clear only from then on.</summary>
    public bool RoundStarted
    {
        get => roundStarted;
        set
        {
            roundStarted = value;
            if (value) CheckCleared();
        }
    }
    public bool LevelLoaded => true;

    private bool paused;

    /// <summary>Setting it also stops (0) or runs (1) game time.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            paused = value;
            Time.TimeScale = value ? 0f : 1f;
        }
    }

    protected override void Awake()
    {
        instance = this;
        StartRoutine(SetUpLevel());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        ForgetListeners();
        // A level left while paused must not leave the next scene frozen.
        if (paused) Time.TimeScale = 1f;
    }

    private IEnumerator SetUpLevel()
    {
        if (Resources.Load(InGameGUIResource) is { } gui)
            SceneObject.Instantiate(gui).Transform.Position = InterfacePlace;

        if (Resources.Load(PlayerResource) is { } playerPrefab)
        {
            var hero = SceneObject.Instantiate(playerPrefab);
            MyPlayer = hero.GetComponent<PlayerController>();
            if (MyPlayer == null) Log.Error($"GameController: the resource '{PlayerResource}' has no PlayerController; add one to the hero prefab.");
            // The hero stays off until it stands on the spawn point.
            hero.SetActive(false);
        }
        if (MyPlayer != null && ScenesManager.playerSavedHP > 0f) MyPlayer.CurrentHealth = ScenesManager.playerSavedHP;
        if (MyPlayer != null) LocationPerks.ApplyBuffsTo(MyPlayer);

        if (Resources.Load(PlayerCameraResource) is { } cameraPrefab) SceneObject.Instantiate(cameraPrefab);
        if (MyPlayer == null)
        {
            // Without a hero the level cannot be played or left. Why the hero is missing is logged already;
            // a level built on its own (no scenes manager: tests, tools) stays as it is.
            ScenesManager.instance?.ReturnToMainMenu($"the level '{SceneManager.ActiveScene}' has no hero from the resource '{PlayerResource}'");
            yield break;
        }

        yield return null;

        if (MyPlayer != null)
        {
            if (WorldController.instance?.playerSpawnPoint is { } spawn)
                MyPlayer.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            else
                Log.Error("GameController: the level has no WorldController with a playerSpawnPoint; the hero starts at the origin.");
            MyPlayer.targetRotation = MyPlayer.Transform.EulerAngles;
        }
        PlayerFloorCursor.instance?.ResetPosition();
        MyPlayer?.SceneObject.SetActive(true);

        CameraController.instance?.LandingPlayerCameraAnimation();
        JoystickController.instance?.ShowJoystickWithAnim();
        Harrowen.Ads.PlaySession.BeginLevel();
        RoundStarted = true;
    }

    /// <summary>The exit was reached: a perk to choose and on to the next level, or the end of the location after the last.</summary>
    public void CompleteCurrentLevel()
    {
        if (levelCompleted) return;
        levelCompleted = true;
        var scenes = ScenesManager.instance;
        if (scenes == null)
        {
            Log.Error("GameController: no ScenesManager is running, so the level cannot end; start the game from the start-up scene.");
            return;
        }
        if (scenes.isFinalLevel)
        {
            ShowCompleteLocationWindow();
            return;
        }
        if (PerkWindow.instance is { } perks && perks.Offer(() => GoOnToNextLevel(scenes))) return;
        GoOnToNextLevel(scenes);
    }

    private static void GoOnToNextLevel(ScenesManager scenes)
    {
        AdsManager.Shared.TryShowInterstitialForLevelCompletion(nameof(CompleteCurrentLevel));
        scenes.LoadNextLevel();
    }

    public void ShowCompleteLocationWindow()
    {
        if (JoystickController.instance is { } joystick)
        {
            joystick.joystickGO?.SetActive(false);
            joystick.Enabled = false;
        }
        MainMenuController.forceShowArmory = true;
        if (EndMatchStats.instance is { } stats)
        {
            stats.ShowEndLocationhWindow();
            return;
        }
        Log.Info("GameController: location complete; the level interface has no end-of-location window, back to the main menu.");
        ScenesManager.instance?.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
    }

    public void ShowDeadWindow()
    {
        // The arena's run ends on its own result panel (time and kills) instead of the campaign's way out.
        if (ArenonHudController.instance is { } arena)
        {
            arena.ShowRunResult();
            return;
        }
        if (EndMatchStats.instance is { } stats)
        {
            stats.ShowDeadWindow();
            return;
        }
        Log.Info("GameController: the hero died; the level interface has no death window, back to the main menu.");
        ScenesManager.instance?.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
    }

    /// <summary>Every mob calls it when destroyed; it does nothing.</summary>
    public void OnMobDeleted(Vector3 killPosition) { }
}
