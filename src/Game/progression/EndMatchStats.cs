using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Infrastructure.Ads;

/// <summary>
/// Ends a location run on the level's interface. After the last level it rates the run with stars
/// from the hero's health, records the completion, flies the coins to the counter and pays them. When
/// the hero dies it offers one revive per visit (for coins, or for a rewarded video) with a countdown, and otherwise the death window. Both lead back to the main menu.
/// </summary>
public sealed class EndMatchStats : Component
{
    public const string ReviveTerm = "lb_revive";
    public const int ReviveCountdownStart = 6;

    private sealed class Flags { public bool canRevive = true; }

    public static EndMatchStats? instance
    {
        get => RunLocal<InstanceSlot<EndMatchStats>>.State.Value;
        private set => RunLocal<InstanceSlot<EndMatchStats>>.State.Value = value;
    }

    /// <summary>Whether the next death may offer a revive: once per visit to a location, reset by the main menu.</summary>
    public static bool canRevive { get => RunLocal<Flags>.State.canRevive; set => RunLocal<Flags>.State.canRevive = value; }

    public SceneObject? enaMatchWindow;
    public List<TweenScale> starsScales = new();
    public List<TweenPosition> goldAnimations = new();
    public SceneObject? mainMenuButton;
    public SceneObject? xTwoRewardButton;
    public UILabel? plusCoins;
    public UITweener? plusCoinsTweener;
    public TweenFill? fillProgress;
    public AudioClip? locationCompleteSound;
    public AudioClip? starSound;
    public SceneObject? deadWindow;
    public SceneObject? reviveWindow;
    public UILabel? reviveCostLabel;
    public UILabel? reviveLabel;
    public UIButton? reviveForGoldButton;
    public float percentOfCoinsForRevive = 0.5f;

    public int currentRevivePrice;
    public int starsCount;
    public bool x2Getted;
    /// <summary>The coins paid by this run so far (the reward, and once more when doubled).</summary>
    public int paidCoins;
    private Routine? reviveTimerRoutine;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        StopRoutine(reviveTimerRoutine);
        if (instance == this) instance = null;
    }

    public bool IsReviveCountdownRunning => reviveTimerRoutine is { IsDone: false };

    // ---- location complete

    public void ShowEndLocationhWindow()
    {
        SoundController.instance?.PlaySound(locationCompleteSound);
        enaMatchWindow?.SetActive(true);
        x2Getted = false;
        paidCoins = 0;
        mainMenuButton?.SetActive(false);
        xTwoRewardButton?.SetActive(false);
        plusCoins?.SceneObject.SetActive(false);
        bossKill = BossRecord.In(GameController.instance);
        starsCount = StarsFor(GameController.instance?.MyPlayer, bossKill);
        WorldMapManager.instance?.CompleteCurrentLocation(starsCount);
        // After the completion, as the reward: both read the table entry the completion moved on to.
        ShowBossLine();
        StartRoutine(Stars());
    }

    /// <summary>Three stars at full health, two from half, one below; the percentage is floored first.</summary>
    public static int StarsFor(PlayerController? hero)
    {
        if (hero == null || hero.MaxHealth <= 0f) return 1;
        int hpPercent = (int)MathF.Floor(hero.CurrentHealth / hero.MaxHealth * 100f);
        var map = WorldMapConfigurationStorage.Instance;
        int three = map?.hpPercentForThreeStars ?? 100, two = map?.hpPercentForTwoStars ?? 50;
        return hpPercent >= three ? 3 : hpPercent >= two ? 2 : 1;
    }

    /// <summary>
    /// The health rating, and one star more (three at most) for a boss beaten within its par: a fast
    /// boss fight makes up for some of the health it cost.
    /// </summary>
    public static int StarsFor(PlayerController? hero, BossRecord? boss)
    {
        int stars = StarsFor(hero);
        return boss is { WithinPar: true } ? Math.Min(3, stars + 1) : stars;
    }

    /// <summary>
    /// The location's table reward, with 20 % more for two stars and 30 % for three, and the boss's
    /// bounty (a quarter of the table reward) when the run beat one.
    /// </summary>
    public int GetCoinsRewardCount()
    {
        var current = WorldMapManager.instance?.currentLocation;
        int reward = ConfigsSystem.rewardsBalance.GetReward(current?.globalNum ?? 1);
        float bonus = starsCount == 3 ? 0.3f : starsCount == 2 ? 0.2f : 0f;
        return reward + (int)MathF.Round(reward * bonus, MidpointRounding.ToEven) + BossBounty(reward);
    }

    /// <summary>The boss kill this window rates, if the level saw one.</summary>
    public BossRecord? bossKill;
    /// <summary>A line under the stars naming the boss beaten, its time and what it paid.</summary>
    public UILabel? bossLine;

    private int BossBounty(int reward) => bossKill != null ? (int)MathF.Round(reward * BossRecord.BountyShare, MidpointRounding.ToEven) : 0;

    private void ShowBossLine()
    {
        if (bossLine == null) return;
        bossLine.SceneObject.SetActive(bossKill != null);
        if (bossKill == null) return;
        int reward = ConfigsSystem.rewardsBalance.GetReward(WorldMapManager.instance?.currentLocation?.globalNum ?? 1);
        int seconds = Math.Max(0, (int)bossKill.Seconds);
        string fast = bossKill.WithinPar ? ", +1 star" : "";
        bossLine.Text = string.Create(CultureInfo.InvariantCulture, $"{bossKill.Name} beaten in {seconds / 60}:{seconds % 60:00}: +{BossBounty(reward)} coins{fast}");
    }

    private IEnumerator Stars()
    {
        yield return null;
        yield return null;
        float starSeconds = starsScales.Count > 0 ? starsScales[0].Duration : 0.3f;
        foreach (var star in starsScales) star.SceneObject.SetActive(false);
        if (fillProgress != null)
        {
            fillProgress.From = 0f;
            fillProgress.To = starsCount / 3f;
            fillProgress.Duration = starSeconds * starsCount;
            fillProgress.Restart();
        }
        for (int i = 0; i < starsCount && i < starsScales.Count; i++)
        {
            starsScales[i].SceneObject.SetActive(true);
            starsScales[i].Restart();
            SoundController.instance?.PlaySound(starSound);
            yield return Wait.Seconds(starsScales[i].Duration);
        }
        StartRoutine(Coins());
    }

    private IEnumerator Coins()
    {
        int reward = GetCoinsRewardCount();
        ShowPlusCoins(reward);
        var target = InGameGUI.instance?.coinsView?.label?.Transform;
        for (int i = 0; i < starsCount && i < goldAnimations.Count && i < starsScales.Count; i++)
        {
            var coin = goldAnimations[i];
            var parent = coin.Transform.Parent;
            var from = starsScales[i].Transform.Position;
            var to = target?.Position ?? from;
            coin.From = parent != null ? parent.InverseTransformPoint(from) : from;
            coin.To = parent != null ? parent.InverseTransformPoint(to) : to;
            coin.SceneObject.SetActive(true);
            coin.Restart();
        }
        yield return Wait.Seconds(goldAnimations.Count > 0 ? goldAnimations[0].Duration : 0.5f);
        foreach (var coin in goldAnimations) coin.SceneObject.SetActive(false);
        Pay(reward);
        mainMenuButton?.SetActive(true);
        xTwoRewardButton?.SetActive(true);
    }

    private void ShowPlusCoins(int amount)
    {
        if (plusCoins == null) return;
        plusCoins.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        plusCoins.SceneObject.SetActive(true);
        plusCoinsTweener?.Restart();
    }

    private void Pay(int coins)
    {
        ItemsManager.instance?.AddItem(ItemsManager.CreateItem(ItemsManager.CoinsID, ItemType.Currency, coins), true);
        paidCoins += coins;
    }

    public void GetXTwoReward()
    {
        SoundController.instance?.PlayClickSound();
        AdsManager.Shared.TryShowRewardedVideoForLocationCompletion(() =>
        {
            // One doubling per run, even if the network calls back twice.
            if (x2Getted) return;
            x2Getted = true;
            xTwoRewardButton?.SetActive(false);
            int reward = GetCoinsRewardCount();
            ShowPlusCoins(reward * 2);
            Pay(reward);
        }, "GetXTwoReward");
    }

    public void MainMenuClickOnCompleteLocation()
    {
        SoundController.instance?.PlayClickSound();
        // A player who watched the doubling video is spared the interstitial.
        if (!x2Getted) AdsManager.Shared.TryShowInterstitialForLocationCompletion(nameof(MainMenuClickOnCompleteLocation));
        ScenesManager.instance?.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
    }

    // ---- death and revive

    public void ShowDeadWindow()
    {
        // Every death of the hero in a location counts, the revived ones too. With the count raised
        // again by each death interstitial watched to its end, leaving after a death shows one (from
        // the third location on), except when the hero had been revived once and fell again: that
        // player has just been offered, or has watched, a video already.
        ConditionChecker.Instance.IncrementDeathCount();
        if (canRevive) ShowReviveWindow();
        else deadWindow?.SetActive(true);
    }

    private void ShowReviveWindow()
    {
        canRevive = false;
        reviveWindow?.SetActive(true);
        StopRoutine(reviveTimerRoutine);
        reviveTimerRoutine = StartRoutine(ReviveCountdown());
        int reward = ConfigsSystem.rewardsBalance.GetReward(WorldMapManager.instance?.currentLocation?.globalNum ?? 1);
        currentRevivePrice = (int)(percentOfCoinsForRevive * reward);
        if (reviveCostLabel != null) reviveCostLabel.Text = currentRevivePrice.ToString(CultureInfo.InvariantCulture);
        if (reviveForGoldButton != null)
            reviveForGoldButton.IsEnabled = (ItemsManager.instance?.GetItemCount(ItemsManager.CoinsID) ?? 0) >= currentRevivePrice;
    }

    private IEnumerator ReviveCountdown()
    {
        int counter = ReviveCountdownStart;
        while (true)
        {
            if (counter <= 0)
            {
                reviveTimerRoutine = null;
                CloseReviveWindow(false);
                yield break;
            }
            counter--;
            if (reviveLabel != null) reviveLabel.Text = LocalizationManager.GetTranslation(ReviveTerm, counter);
            yield return Wait.Seconds(1f);
        }
    }

    public void CloseReviveWindow(bool withSound)
    {
        if (withSound) SoundController.instance?.PlayClickSound();
        deadWindow?.SetActive(true);
        StopRoutine(reviveTimerRoutine);
        reviveTimerRoutine = null;
        reviveWindow?.SetActive(false);
    }

    public void RevivePlayerForGold()
    {
        SoundController.instance?.PlayClickSound();
        if (ItemsManager.instance == null || !ItemsManager.instance.TrySpendItem(ItemsManager.CoinsID, currentRevivePrice)) return;
        StopRoutine(reviveTimerRoutine);
        reviveTimerRoutine = null;
        RevivePlayer();
    }

    public void RevivePlayerForFree()
    {
        SoundController.instance?.PlayClickSound();
        StopRoutine(reviveTimerRoutine);
        reviveTimerRoutine = null;
        AdsManager.Shared.TryShowRewardedVideoForRevival(RevivePlayer, nameof(RevivePlayerForFree));
    }

    private void RevivePlayer()
    {
        GameController.instance?.MyPlayer?.Respawn();
        reviveWindow?.SetActive(false);
    }

    public void MainMenuClickOnDeath()
    {
        SoundController.instance?.PlayClickSound();
        AnalyticsEvents.RecordLeaveLocationByDeath();
        AdsManager.Shared.TryShowInterstitialForDeath(nameof(MainMenuClickOnDeath));
        ScenesManager.instance?.LoadScene(ScenesManager.MainMenuScene, ScenesManager.LoadDelaySeconds);
    }
}
