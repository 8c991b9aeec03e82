using System.Collections;
using System.Globalization;
using Engine;
using Infrastructure.Ads;
using Tarnwick;

/// <summary>
/// The armory window, where coins turn into strength: its header shows what the hero has now and what
/// the next level would cost and add, and below it the weapons run in pages. A level is bought with
/// coins or a rewarded video and can bring new weapons with it; tapping a weapon equips it when owned
/// and otherwise opens its details.
/// </summary>
public sealed class ArmoryController : Component
{
    public const string LevelTerm = "lb_level";

    public static ArmoryController? instance
    {
        get => RunLocal<InstanceSlot<ArmoryController>>.State.Value;
        private set => RunLocal<InstanceSlot<ArmoryController>>.State.Value = value;
    }

    public UIPanel? myPanel;
    public DynamicWrapGrid? armoryWrapGrid;
    public float cellsInItem = 2f;
    public UILabel? weaponNameLabel;
    public UILabel? weaponDamagelabel;
    /// <summary>Beside the DPS: how far the weapon reaches and, for a shotgun, how wide its fan opens.</summary>
    public UILabel? weaponReachLabel;
    public UILabel? upgradePrice;
    public UILabel? levelLabel;
    public UILabel? healthLabel;
    public UILabel? healthUpLabel;
    public SceneObject? lockedContainerObj;
    public SceneObject? buyContainerObj;
    public List<UITweener> levelUpTweener = new();
    public List<ParticleSystem> levelUpParticles = new();
    public ParticleSystem? levelUpInstaParticle;
    public AudioClip? lelelUpSound;
    /// <summary>
    /// Index of the page holding the equipped weapon, not of the weapon itself; -1 when no listed
    /// weapon is equipped.
    /// </summary>
    public int centerItemIdx = -1;
    /// <summary>
    /// The weapon whose details are shown, as a catalogue object. It may be locked, so it can
    /// differ from the equipped one.
    /// </summary>
    public WeaponItem? selectedItem;

    private IDisposable? escapeSubscription;
    /// <summary>
    /// Each entry is a List&lt;WeaponItem&gt;, the type ArmoryWrapGridItem casts back to.
    /// </summary>
    private readonly List<object> _pages = new();

    protected override void Awake()
    {
        instance = this;
        buyContainerObj?.SetActive(true);
    }

    protected override void Start() => StartRoutine(FirstLayout());

    protected override void OnDestroy()
    {
        // The slot is cleared only by its current holder, so destroying an older window leaves a
        // newer one registered.
        if (instance == this) instance = null;
    }

    // The first layout happens out of sight, two frames in.
    private IEnumerator FirstLayout()
    {
        if (myPanel != null) myPanel.Alpha = 0.01f;
        yield return null;
        yield return null;
        armoryWrapGrid?.ResetScroll();
        if (myPanel != null) myPanel.Alpha = 1f;
        // Centring comes after ResetScroll, which would otherwise undo it.
        armoryWrapGrid?.ScrollToCenterOnItem(centerItemIdx);
    }

    protected override void OnEnable()
    {
        // Held while the window is enabled and released in OnDisable; the null check prevents a
        // second registration.
        escapeSubscription ??= BackSystem.Instance.Register(CloseArmory, "Armory");
        SetCharacterInfo();
        BuildPages();
        var equipped = EquipmentManager.instance?.GetEquippedItems(SlotType.Weapon);
        // Chosen before SetContent, since cells compare themselves with selectedItem for their
        // background colour. It becomes null when nothing is equipped or the catalogue lacks the
        // ID.
        selectedItem = equipped is { Count: > 0 } && equipped[0] is WeaponItem w ? OwnedOrListed(w.ID) : null;
        armoryWrapGrid?.SetContent(_pages, true);
        armoryWrapGrid?.ScrollToCenterOnItem(centerItemIdx);
        UpdateSelectedWeaponInfo();
        MainMenuController.forceShowArmory = false;
    }

    protected override void OnDisable()
    {
        escapeSubscription?.Dispose();
        escapeSubscription = null;
    }

    // The equipment holds its own item objects; the armory shows the catalogue's, matched by ID.
    private static WeaponItem? OwnedOrListed(string id)
    {
        var all = ItemsManager.instance?.allWeapons;
        if (all == null) return null;
        foreach (var w in all) if (w.ID == id) return w;
        return null;
    }

    private void BuildPages()
    {
        _pages.Clear();
        centerItemIdx = -1;
        var items = ItemsManager.instance;
        if (items == null) return;
        int perPage = Math.Max(1, (int)cellsInItem);
        List<WeaponItem>? page = null;
        foreach (var weapon in items.allWeapons)
        {
            // Weapons marked donate are listed only once owned.
            if (weapon.Info is { donate: true } && items.GetItemUnsafe(weapon.ID) == null) continue;
            page ??= new List<WeaponItem>();
            page.Add(weapon);
            // The open page has not been added yet, so _pages.Count is the index it will get. With
            // two per page, the fourth weapon is met when one page is stored, giving index 1.
            // Adding the page before this line would shift the result by one.
            if (IsEquipped(weapon)) centerItemIdx = _pages.Count;
            if (page.Count >= perPage)
            {
                _pages.Add(page);
                page = null;
            }
        }
        // Keeps a last page that is not full: five weapons at two per page give pages of 2, 2 and
        // 1.
        if (page != null) _pages.Add(page);
    }

    private static bool IsEquipped(WeaponItem weapon) =>
        EquipmentManager.instance?.equipment.TryGetValue(SlotType.Weapon, out var ids) == true && ids.Contains(weapon.ID);

    public static bool IsEquippedWeapon(WeaponItem weapon) => IsEquipped(weapon);

    public static bool IsOwned(WeaponItem weapon) => ItemsManager.instance?.GetItemUnsafe(weapon.ID) != null;

    public void CloseArmory()
    {
        SoundController.instance?.PlayClickSound();
        SceneObject.SetActive(false);
    }

    public void OnItemSelected(WeaponItem item)
    {
        SoundController.instance?.PlayClickSound();
        // Set before the branch because EquipSelectedItem takes its weapon from this field.
        selectedItem = item;
        if (IsOwned(item)) EquipSelectedItem();
        else
        {
            armoryWrapGrid?.UpdateCurrentContent();
            UpdateSelectedWeaponInfo();
        }
    }

    public void EquipSelectedItem()
    {
        var equipment = EquipmentManager.instance;
        var items = ItemsManager.instance;
        if (selectedItem == null || equipment == null || items == null) return;
        // The owned object is the one the equipment keeps; one weapon in the slot at a time.
        var owned = items.GetItemUnsafe(selectedItem.ID);
        if (owned == null) return;
        // The slot is emptied only after the owned object is found, so an early return above
        // leaves the current weapon equipped.
        if (equipment.equipment.TryGetValue(SlotType.Weapon, out var ids)) ids.Clear();
        equipment.EquipItem(owned);
        armoryWrapGrid?.UpdateCurrentContent();
        UpdateSelectedWeaponInfo();
    }

    public void UpdateSelectedWeaponInfo()
    {
        lockedContainerObj?.SetActive(false);
        var info = selectedItem?.Info;
        if (weaponNameLabel != null) weaponNameLabel.Text = info?.name ?? "";
        if (weaponDamagelabel != null)
            weaponDamagelabel.Text = info == null ? "" : "DPS " + MathF.Round(info.DPS, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        // A DPS figure alone ranks a shotgun above a pistol; its reach says what the figure costs.
        if (weaponReachLabel != null) weaponReachLabel.Text = info == null ? "" : TraitsOf(info)?.Words ?? "";
        CentreWeaponLine();
        if (selectedItem != null && !IsOwned(selectedItem) && info != null && lockedContainerObj != null)
            lockedContainerObj.SetActive(true);
        buyContainerObj?.SetActive(true);
    }

    /// <summary>Lays the DPS and the reach side by side (both left-pivoted), the pair centred on the window.</summary>
    private void CentreWeaponLine()
    {
        if (weaponDamagelabel == null || weaponReachLabel == null) return;
        const float gap = 24f;
        float damage = weaponDamagelabel.Width, reach = weaponReachLabel.Width;
        float left = -0.5f * (damage + gap + reach);
        var d = weaponDamagelabel.Transform.LocalPosition;
        weaponDamagelabel.Transform.LocalPosition = d with { X = left };
        var r = weaponReachLabel.Transform.LocalPosition;
        weaponReachLabel.Transform.LocalPosition = r with { X = left + damage + gap };
    }

    /// <summary>The weapon's traits as its content registered them beside its prefab; null (logged) when none are.</summary>
    public static WeaponTraits? TraitsOf(WeaponInfo info) => Resources.Load<Lazy<WeaponTraits>>(WeaponTraits.PathOf(info))?.Value;

    public void SetCharacterInfo()
    {
        var table = ConfigsSystem.playerLevelingBalance;
        int level = PlayerStats.CurrentLevel;
        if (levelLabel != null) levelLabel.Text = Term(LevelTerm, "Level") + " " + level.ToString(CultureInfo.InvariantCulture);
        if (healthLabel != null) healthLabel.Text = "HP: " + table.GetHP(level).ToString(CultureInfo.InvariantCulture);
        // MaxLevel is the last level listed in the balance table. From there on the gain is hidden
        // and the price reads "-".
        bool below = level < table.MaxLevel;
        healthUpLabel?.SceneObject.SetActive(below);
        if (below)
        {
            // Shows the difference between two levels, not the new total: 100 HP now and 120 at
            // the next level read "+ 20".
            if (healthUpLabel != null) healthUpLabel.Text = "+ " + (table.GetHP(PlayerStats.NextLevel) - table.GetHP(level)).ToString(CultureInfo.InvariantCulture);
            if (upgradePrice != null) upgradePrice.Text = table.GetCost(PlayerStats.NextLevel).ToString(CultureInfo.InvariantCulture);
        }
        else if (upgradePrice != null) upgradePrice.Text = "-";
    }

    private static string Term(string term, string fallback) =>
        LocalizationManager.TryGetTranslation(term, out var t) ? t : fallback;

    public void BuyUpgrade()
    {
        SoundController.instance?.PlayClickSound();
        var table = ConfigsSystem.playerLevelingBalance;
        // Checked before the purchase, so no coins are taken at the top level.
        if (PlayerStats.CurrentLevel >= table.MaxLevel)
        {
            AdsUnavailabilityWindow.instance?.Show(SkipReason.MaxExperienceLevel, TimeSpan.Zero);
            return;
        }
        // A level's price is stored in its own row, so going from 3 to 4 pays the cost of row 4. A
        // failed payment ends here with the level unchanged.
        if (ItemsManager.instance == null || !ItemsManager.instance.TrySpendItem(ItemsManager.CoinsID, table.GetCost(PlayerStats.CurrentLevel + 1))) return;
        UpgradeLevel();
        LevelUpAnimation();
    }

    public void GetForFreeClick()
    {
        SoundController.instance?.PlayClickSound();
        AdsManager.Shared.TryShowRewardedVideoForLevelUpgrade(UpgradeLevelWithDelayedAnimation, nameof(GetForFreeClick));
    }

    /// <summary>
    /// The level counts at once; only the sound and effects wait half a second.
    /// </summary>
    public void UpgradeLevelWithDelayedAnimation()
    {
        UpgradeLevel();
        StartRoutine(DelayedAnimation());
    }

    private IEnumerator DelayedAnimation()
    {
        yield return Wait.Seconds(0.5f);
        LevelUpAnimation();
    }

    public void UpgradeLevelWithAnimation()
    {
        UpgradeLevel();
        LevelUpAnimation();
    }

    public void UpgradeLevel()
    {
        // The level is raised first because the labels and the cells' lock state read it. Unlocked
        // weapons are added before the pages are rebuilt, since ownership decides whether a donate
        // weapon is listed.
        PlayerStats.CurrentLevel += 1;
        SetCharacterInfo();
        ItemsManager.instance?.CheckAndAddUnlockedWeapons();
        // Rebuilt: a level can list a weapon that was not there before.
        BuildPages();
        armoryWrapGrid?.UpdateContent(_pages);
        // Selecting again acts on the new ownership: a locked weapon that this level has just
        // granted is equipped at once. It also plays the click sound.
        if (selectedItem != null) OnItemSelected(selectedItem);
        // With no selection the call above is skipped, so the grid and details are refreshed here
        // as well.
        armoryWrapGrid?.UpdateCurrentContent();
        UpdateSelectedWeaponInfo();
        AnalyticsEvents.RecordLevelUp();
        AnalyticsController.LogCharacterLevelUp();
    }

    public void LevelUpAnimation()
    {
        SoundController.instance?.PlaySound(lelelUpSound);
        foreach (var t in levelUpTweener) t.Restart();
        levelUpInstaParticle?.Play();
    }

    public void LevelUpParticle()
    {
        foreach (var p in levelUpParticles) p.Play();
    }
}

/// <summary>One page of the armory's grid: a row of weapon cells.</summary>
public sealed class ArmoryWrapGridItem : DynamicWrapGridItem
{
    public List<ArmoryCell> cells = new();
    public Color unselectedColor = Color.White;
    public Color selectedColor = Color.Green;

    public override void UpdateContent(object content)
    {
        var weapons = content as List<WeaponItem>;
        // Cells beyond the page's end get null and hide: a page of one weapon on two cells leaves
        // the second hidden. Content of another type hides them all.
        for (int i = 0; i < cells.Count; i++)
            cells[i].UdpateContent(weapons != null && i < weapons.Count ? weapons[i] : null);
    }
}

/// <summary>One weapon of the armory: its icon, name or unlock level, and whether it is equipped.</summary>
public sealed class ArmoryCell : Component, IPointerHandler
{
    public const string EquippedTerm = "lb_equipped";

    public ArmoryWrapGridItem? wrapGridItem;
    public UIWidget? bgTexture;
    public UITexture? iconTexture;
    public UITexture? shadowTexture;
    public UILabel? nameLabel;
    public UILabel? equippedLabel;
    public UILabel? levelToUnlock;
    public SceneObject? lockTexttureObj;
    public SceneObject? donateIcon;
    public SceneObject? selectedUI;
    public WeaponItem? item;

    public void UdpateContent(WeaponItem? weaponItem)
    {
        item = weaponItem;
        if (weaponItem == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        bool equipped = ArmoryController.IsEquippedWeapon(weaponItem);
        // Two separate marks: selectedUI follows the equipped weapon, while the background colour
        // below follows the selected one.
        selectedUI?.SetActive(equipped);
        // Needed because a cell hidden earlier by a null weapon may now be given a real one.
        SceneObject.SetActive(true);
        equippedLabel?.SceneObject.SetActive(true);
        if (bgTexture != null && wrapGridItem != null)
            bgTexture.Color = ArmoryController.instance?.selectedItem?.ID == weaponItem.ID ? wrapGridItem.selectedColor : wrapGridItem.unselectedColor;
        var icon = weaponItem.Icon as UIIconPainter;
        if (iconTexture != null) iconTexture.Icon = icon;
        if (shadowTexture != null) shadowTexture.Icon = icon;
        var info = weaponItem.Info;
        // A weapon without info counts as unlocked from level 1. The lock shown here depends on
        // level alone, whereas a tap goes by ownership.
        float unlock = info?.UnlockLevel ?? 1f;
        bool unlocked = unlock <= PlayerStats.CurrentLevel;
        if (unlocked)
        {
            nameLabel?.SceneObject.SetActive(true);
            if (nameLabel != null) nameLabel.Text = info?.name ?? weaponItem.ID;
            lockTexttureObj?.SetActive(false);
            if (equippedLabel != null) equippedLabel.Text = equipped ? (LocalizationManager.TryGetTranslation(EquippedTerm, out var t) ? t : "Equipped") : "";
            levelToUnlock?.SceneObject.SetActive(false);
        }
        else
        {
            nameLabel?.SceneObject.SetActive(false);
            lockTexttureObj?.SetActive(true);
            levelToUnlock?.SceneObject.SetActive(true);
            if (levelToUnlock != null)
                levelToUnlock.Text = (LocalizationManager.TryGetTranslation(ArmoryController.LevelTerm, out var l) ? l : "Level") + " " + unlock.ToString("0.##", CultureInfo.InvariantCulture);
            if (equippedLabel != null) equippedLabel.Text = "";
        }
        donateIcon?.SetActive(info?.donate ?? false);
    }

    public void OnClick()
    {
        if (item != null) ArmoryController.instance?.OnItemSelected(item);
    }

    void IPointerHandler.OnClick(in UIPointer pointer) => OnClick();
}
