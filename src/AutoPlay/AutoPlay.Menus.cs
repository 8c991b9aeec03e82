using Engine;

// The windows over a scene and the main menu: what it taps between the levels.
public sealed partial class AutoPlay
{
    private EndMatchStats? _continuedWindow;

    /// <summary>
    /// The windows over a scene: the one that says no video is to be had, the privacy notice, the end
    /// of a location, a death, the arena's result.
    /// </summary>
    private bool PlayWindows(InputState input)
    {
        if (AdsUnavailabilityWindow.instance?.rootObj is { ActiveInHierarchy: true } noVideo)
            return Tap(input, FindShown(noVideo.Transform, "OkButton"), "closing the no-video window");
        if (MainMenuController.instance?.privacyPolicyWindowObj is { ActiveInHierarchy: true } privacy)
            return Tap(input, FindShown(privacy.Transform, "AcceptButton") ?? FindShown(privacy.Transform, "OkButton"), "accepting the privacy notice");
        var end = EndMatchStats.instance;
        if (end != null)
        {
            if (end.reviveWindow is { ActiveInHierarchy: true } revive)
                return Tap(input, FindShown(revive.Transform, "NoThanks"), "declining the revive");
            if (end.deadWindow is { ActiveInHierarchy: true } dead)
                return Tap(input, FindShown(dead.Transform, "MainMenuButton"), "leaving after a death");
            if (end.enaMatchWindow is { ActiveInHierarchy: true } && end.mainMenuButton is { ActiveInHierarchy: true } cont)
            {
                if (Tap(input, cont, "taking the reward") && !ReferenceEquals(_continuedWindow, end))
                {
                    _continuedWindow = end;
                    LocationsCompleted++;
                }
                return true;
            }
        }
        if (ArenonHudController.instance is { resultPanel: { ActiveInHierarchy: true } result })
            return Tap(input, FindShown(result.Transform, "MainMenuButton"), "leaving the arena's result");
        return false;
    }

    private Key _pauseKeyHeld = Key.None;

    // A window that lost focus paused the level (another window over it); play on as a player would, with
    // the pause key: the Resume button can stand under a scene load's fade, which the pause stops.
    private bool PlayPause(InputState input)
    {
        if (_pauseKeyHeld != Key.None)
        {
            input.SetKey(_pauseKeyHeld, false);
            _pauseKeyHeld = Key.None;
            return true;
        }
        if (InGameGUI.instance is not { IsPauseShown: true }) return false;
        _pauseKeyHeld = Settings.KeyFor(GameAction.Pause);
        input.SetKey(_pauseKeyHeld, true);
        if (!ReferenceEquals(Doing, ResumingPause)) Log.Info("Automatic playthrough: " + ResumingPause);
        Doing = ResumingPause;
        return true;
    }

    private const string ResumingPause = "resuming the paused level";

    private void PlayMenu(InputState input)
    {
        var menu = MainMenuController.instance!;
        if (menu.armoryWindow is { ActiveInHierarchy: true } armory)
        {
            PlayArmory(input, armory);
            return;
        }
        if (menu.settingsWindow is { ActiveInHierarchy: true } settings)
        {
            Tap(input, FindShown(settings.Transform, "CloseButton"), "closing the settings");
            return;
        }
        if (Mode == AutoPlayMode.Campaign && ArenaAfterLocations > 0 && LocationsCompleted >= ArenaAfterLocations)
        {
            Log.Info($"Automatic playthrough: {LocationsCompleted} locations completed; the arena from now on");
            Mode = AutoPlayMode.Arena;
        }
        var root = menu.SceneObject.Transform.Root;
        Tap(input, FindShown(root, Mode == AutoPlayMode.Arena ? "ArenaButton" : "PlayButton"), Mode == AutoPlayMode.Arena ? "entering the arena" : "playing the location");
    }
}
