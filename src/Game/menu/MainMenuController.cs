using System.Numerics;
using Engine;
using Harrowen.Ads;
using Infrastructure.Ads;

/// <summary>
/// The menu screen that sits on top of the world map. It owns the windows shown over the map (armory,
/// settings, privacy notice) so only one decides which is open; it also sends the player into the
/// chosen location, scrolls the map back to it, and trades a rewarded video for an early unlock.
/// </summary>
public sealed class MainMenuController : Component, IUpdate
{
    private sealed class Flags { public bool forceShowArmory; }

    public static MainMenuController? instance
    {
        get => RunLocal<InstanceSlot<MainMenuController>>.State.Value;
        private set => RunLocal<InstanceSlot<MainMenuController>>.State.Value = value;
    }

    /// <summary>Set when a location was completed, so the next menu opens on the armory; the armory clears it.</summary>
    public static bool forceShowArmory { get => RunLocal<Flags>.State.forceShowArmory; set => RunLocal<Flags>.State.forceShowArmory = value; }

    public UICamera? guiCamera;
    public SceneObject? settingsWindow;
    public SceneObject? armoryWindow;
    public SceneObject? centerButtonObj;
    public SceneObject? centerButtonArrowObject;
    public SceneObject? privacyPolicyWindowObj;
    public AudioClip? playButtonSound;
    public SettingsWindowUI? settingsUI;

    protected override void Awake()
    {
        instance = this;
        EndMatchStats.canRevive = true;
    }

    protected override void Start()
    {
        if (!PrivacyPolicyGUI.Accepted) ShowPrivacyPolicy();
        if (forceShowArmory) ShowArmoryWindow();
        AdsManager.EnsureSharedCreated();
        Prefetcher.Shared.EnsureInterstitialAdPrefetched();
        Prefetcher.Shared.EnsureRewardedAdPrefetched();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IDisposable? _backSubscription;

    // At the bottom of the back stack: with no window open, the back key (or the pad's B or Start)
    // opens the settings, so a keyboard or a pad alone reaches them.
    protected override void OnEnable() =>
        _backSubscription ??= Tarnwick.BackSystem.Instance.Register(() => { if (!IsAnyWindowOpen) ShowSettingsWindow(); }, "MainMenu");

    protected override void OnDisable()
    {
        _backSubscription?.Dispose();
        _backSubscription = null;
    }

    public void Update()
    {
        var map = WorldMapController.instance;
        if (map == null || centerButtonObj == null) return;
        bool visible = map.IsCurrentLocationButtonVisible;
        if (centerButtonObj.ActiveSelf == visible) centerButtonObj.SetActive(!visible);
        if (visible || centerButtonArrowObject == null) return;
        var current = WorldMapManager.instance?.currentLocation;
        float z = current != null && current.chunkIdx > map.FirstVisibleChunkIdx ? -90f : 90f;
        centerButtonArrowObject.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, z);
    }

    /// <summary>True while one of the menu's windows is open (the map and its keys keep still then).</summary>
    public bool IsAnyWindowOpen =>
        (armoryWindow?.ActiveSelf ?? false) || (settingsWindow?.ActiveSelf ?? false) || (privacyPolicyWindowObj?.ActiveSelf ?? false);

    public void ShowArmoryWindow()
    {
        SoundController.instance?.PlayClickSound();
        armoryWindow?.SetActive(true);
    }

    public void HideArmoryWindow()
    {
        SoundController.instance?.PlayClickSound();
        armoryWindow?.SetActive(false);
    }

    public void ShowSettingsWindow()
    {
        SoundController.instance?.PlayClickSound();
        settingsWindow?.SetActive(true);
        settingsUI?.ShowWindow();
    }

    public void HideSettingsWindow()
    {
        SoundController.instance?.PlayClickSound();
        settingsUI?.HideWindow();
        settingsWindow?.SetActive(false);
    }

    public void ShowPrivacyPolicy()
    {
        SoundController.instance?.PlayClickSound();
        privacyPolicyWindowObj?.SetActive(true);
    }

    public void LoadLevel()
    {
        if (IsAnyWindowOpen) return;
        SoundController.instance?.PlaySound(playButtonSound);
        if (ScenesManager.instance is { } scenes) scenes.EnterCurrentLocation();
        else Log.Error("MainMenu: no ScenesManager is running; start the game from the start-up scene.");
    }

    public void CenterOnCurrentLocation()
    {
        SoundController.instance?.PlayClickSound();
        WorldMapController.instance?.CenterOnCurrentLocation();
    }

    public void UnlockNewLocation()
    {
        SoundController.instance?.PlayClickSound();
        AdsManager.Shared.TryShowRewardedVideoForLocationUnlock(() => WorldMapController.instance?.UnlockNewLocation(), nameof(UnlockNewLocation));
    }
}

/// <summary>Keeps the play button under the selected location's button while that button is on screen.</summary>
public sealed class PlayButtonController : Component, ILateUpdate
{
    public SceneObject? buttonObj;
    public UICamera? guiCamera;

    public void LateUpdate()
    {
        var map = WorldMapController.instance;
        if (buttonObj == null) return;
        bool visible = map != null && map.IsCurrentLocationButtonVisible && map.camera != null;
        if (buttonObj.ActiveSelf != visible) buttonObj.SetActive(visible);
        if (!visible || guiCamera == null) return;
        var button = map!.currentLevelButton!;
        var pivot = button.buttonPivot ?? button.Transform;
        var screen = map.camera!.WorldToScreenPoint(pivot.Position);
        var world = guiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        Transform.Position = world with { Z = 0f };
    }
}

/// <summary>The coin counter: shows the coins and pulses with a sound whenever the amount changes.</summary>
public sealed class CoinsView : Component, IUpdate
{
    public UILabel? label;
    public UITweener? coinsTweener;
    public AudioClip? coinsSound;
    public int lastCoinsCount = -1;

    public void Update()
    {
        int n = ItemsManager.instance?.GetItemCountUnsafe(ItemsManager.CoinsID) ?? 0;
        if (n == lastCoinsCount) return;
        // Text is made only when the amount changes, not every frame.
        if (label != null) label.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (lastCoinsCount != -1)
        {
            coinsTweener?.Restart();
            SoundController.instance?.PlaySound(coinsSound);
        }
        lastCoinsCount = n;
    }
}
