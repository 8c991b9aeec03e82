/*
 * Builds the armory window under the menu's root and gives the parts that change at run time to an
 * ArmoryController. Build makes the labels, buttons and scroll view first and adds the controller
 * last, because its setup copies references to them. The button callbacks read
 * ArmoryController.instance at the click, so they can be wired before the controller exists.
 * Weapon pages are not made directly: the grid gets BuildPage as its view factory, and each page
 * calls Cell for its two cells. The finished window is left inactive and stored on the menu.
 */
using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Menu;

/// <summary>
/// The armory window: the character's level, hit points and the next level's gain and price at the
/// top; the chosen weapon's name, damage and reach; a sideways list of pages, two weapon cells each.
/// </summary>
internal static class ArmoryContent
{
    /// <summary>
    /// One width serves the clip region, the drag area and the wrap step, so a page fills the view
    /// exactly. The cells do not follow it: with their frames they span -298 to 298, which fits in
    /// 620 but not in much less.
    /// </summary>
    public const int PageWidth = 620;
    public const int ViewItems = 4;

    public static ArmoryController Build(SceneObject root, MainMenuController menu)
    {
        var (window, box) = Ui.Window(root, "ArmoryWindow", 680, 1100, 50);
        window.AddComponent<DialogWindow>();
        var b = box.SceneObject;
        Ui.Label(b, "Title", "Armory", 60, new Vector3(0, 480, 0), 3);

        // The character: level, hit points and what the next level costs and gives.
        var levelLabel = Ui.Label(b, "Level", "Level 1", 44, new Vector3(-170, 380, 0), 3);
        Ui.Icon(b, "Heart", UIIcons.Heart, 48, new Vector3(-280, 300, 0), 3);
        var hp = Ui.Label(b, "Health", "HP: 100", 40, new Vector3(-250, 300, 0), 3, pivot: UIPivot.Left);
        var gain = Ui.Label(b, "HealthUp", "+ 5", 36, new Vector3(-70, 300, 0), 3, Ui.Good, UIPivot.Left);

        var buy = Ui.Child(b, "Buy", new Vector3(170, 340, 0));
        // The button's own caption is empty because the words, the coin and the price are separate
        // children one depth above it. A click does nothing while there is no controller instance.
        var buyButton = Ui.Button(buy, "BuyButton", "", Vector3.Zero, new Vector2(260, 150), Ui.Good, () => ArmoryController.instance?.BuyUpgrade(), 3);
        Ui.Label(buyButton.SceneObject, "Caption", "Level up", 36, new Vector3(0, 32, 0), 4);
        Ui.Icon(buyButton.SceneObject, "Coin", UIIcons.Coin, 40, new Vector3(-50, -30, 0), 4);
        var price = Ui.Label(buyButton.SceneObject, "Price", "40", 40, new Vector3(-20, -30, 0), 4, pivot: UIPivot.Left);
        // A child of the box and not of "Buy", so hiding the buy container leaves this button as
        // it is.
        var free = Ui.Button(b, "FreeLevelButton", "Free level", new Vector3(170, 230, 0), new Vector2(260, 64), LevelPalette.Warm, () => ArmoryController.instance?.GetForFreeClick(), 3, 28);
        AdsContent.MakeRewarded(free, Infrastructure.Ads.RewardedVideoPlacement.LevelUpgrade);

        // The chosen weapon.
        var weaponName = Ui.Label(b, "WeaponName", "", 44, new Vector3(0, 130, 0), 3);
        // The DPS and, beside it, the reach: one line about the weapon, centred by the armory as the words change.
        var damage = Ui.Label(b, "WeaponDamage", "", 34, new Vector3(0, 80, 0), 3, Ui.Muted, UIPivot.Left);
        // Both labels start at the same left-pivoted point and overlap until they are given their
        // texts and places.
        var reach = Ui.Label(b, "WeaponReach", "", 34, new Vector3(0, 80, 0), 3, LevelPalette.Warm, UIPivot.Left);
        var locked = Ui.Child(b, "Locked", new Vector3(0, 35, 0));
        Ui.Label(locked, "Text", "Locked: level up to unlock", 28, Vector3.Zero, 3, Ui.Gold);

        // The grid: a clipped, sideways scroll view of pages.
        var scrollObj = Ui.Child(b, "Weapons", new Vector3(0, -200, 0));
        // The panel's depth is one above the 50 given to the window. The softness of 8 by 0 fades
        // pages at the left and right edges only.
        scrollObj.AddComponent<UIPanel>(p =>
        {
            p.Depth = 51;
            p.Clipping = UIClipping.SoftClip;
            p.BaseClipRegion = new Vector4(0, 0, PageWidth, 400);
            p.ClipSoftness = new Vector2(8, 0);
        });
        var scroll = scrollObj.AddComponent<UIScrollView>(s => { s.Movement = UIScrollMovement.Horizontal; s.DragEffect = UIDragEffect.MomentumAndSpring; });
        // An almost invisible sprite over the whole view takes the pointer, so a drag can also
        // start in the gaps around the cells.
        Ui.Sprite(scrollObj, "DragArea", PageWidth, 400, Vector3.Zero, new Color(0, 0, 0, 0.001f), 0, 0f).RaycastTarget = true;
        var gridObj = Ui.Child(scrollObj, "Grid", Vector3.Zero);
        // The wrap step must equal the page width, or neighbouring pages would overlap or leave a
        // gap.
        gridObj.AddComponent<UIWrapContent>(w => { w.itemSize = PageWidth; w.cullContent = false; });
        // The template stays outside the grid, so the grid counts only the views made from it.
        var template = Ui.Child(b, "PageTemplate");
        var grid = gridObj.AddComponent<DynamicWrapGrid>(g =>
        {
            g.baseViewItem = template;
            g.itemsCount = ViewItems;
            g.scrollView = scroll;
            g.viewFactory = BuildPage;
            g.snapToItems = true;
        });

        Ui.Button(b, "CloseButton", "Back to the map", new Vector3(0, -480, 0), new Vector2(400, 90), LevelPalette.Accent, () => ArmoryController.instance?.CloseArmory(), 3);

        var armory = window.AddComponent<ArmoryController>(a =>
        {
            a.myPanel = window.GetComponent<UIPanel>();
            a.armoryWrapGrid = grid;
            a.levelLabel = levelLabel;
            a.healthLabel = hp;
            a.healthUpLabel = gain;
            a.upgradePrice = price;
            a.weaponNameLabel = weaponName;
            a.weaponDamagelabel = damage;
            a.weaponReachLabel = reach;
            a.lockedContainerObj = locked;
            a.buyContainerObj = buy;
            a.lelelUpSound = Audio.GameSounds.LevelUp;
            a.levelUpTweener.Add(Pulse(levelLabel.SceneObject));
            a.levelUpTweener.Add(Pulse(hp.SceneObject));
        });
        window.SetActive(false);
        menu.armoryWindow = window;
        return armory;
    }

    /// <summary>
    /// Shrinks the object from 1.4 times its size back to normal in 0.35 seconds. It is added
    /// disabled, so nothing moves until the tween is started, and it ends at scale one, so the
    /// layout is unchanged afterwards.
    /// </summary>
    private static UITweener Pulse(SceneObject o) =>
        o.AddComponent<TweenScale>(t => { t.From = new Vector3(1.4f, 1.4f, 1f); t.To = Vector3.One; t.Duration = 0.35f; t.Enabled = false; });

    // One page: two cells side by side.
    private static SceneObject BuildPage()
    {
        var page = new SceneObject("Page");
        var item = page.AddComponent<ArmoryWrapGridItem>(p =>
        {
            // The same colour as the background given in Cell, so a fresh cell already looks
            // unselected; change both together.
            p.unselectedColor = Color.FromHex("#38425a");
            p.selectedColor = Color.FromHex("#3f7a55");
        });
        // The order of the list is the order on screen: index 0 is the left cell at -150, index 1
        // the right one at 150.
        for (int i = 0; i < 2; i++) item.cells.Add(Cell(page, item, new Vector3(i == 0 ? -150 : 150, 0, 0)));
        return page;
    }

    private static ArmoryCell Cell(SceneObject page, ArmoryWrapGridItem item, Vector3 at)
    {
        // Everything else in the cell is a child of this background and moves with it. Depths run
        // from the frame at 1 and the card at 2 through shadow, picture and texts to the badges at
        // 6.
        var bg = Ui.Sprite(page, "Cell", 280, 360, at, Color.FromHex("#38425a"), 2, 0.12f);
        var o = bg.SceneObject;
        // A gold frame: a larger card behind the cell (a see-through widget would fade its own border away).
        var selected = Ui.Sprite(o, "Equipped", 296, 376, Vector3.Zero, Ui.Gold, 1, 0.12f);
        // As large as the picture and shifted 6 right and 6 down from it, one depth lower, so only
        // a rim shows.
        var shadow = Ui.Child(o, "Shadow", new Vector3(6, 54, 0)).AddComponent<UITexture>(t => { t.Width = 230; t.Height = 150; t.Depth = 3; t.Color = new Color(0, 0, 0, 0.45f); });
        var icon = Ui.Child(o, "Icon", new Vector3(0, 60, 0)).AddComponent<UITexture>(t => { t.Width = 230; t.Height = 150; t.Depth = 4; });
        var name = Ui.Label(o, "Name", "", 32, new Vector3(0, -70, 0), 5);
        var equipped = Ui.Label(o, "EquippedLabel", "", 28, new Vector3(0, -130, 0), 5, Ui.Gold);
        var unlock = Ui.Label(o, "UnlockLevel", "", 32, new Vector3(0, -100, 0), 5, Ui.Muted);
        var padlock = Ui.Icon(o, "Lock", UIIcons.Lock, 90, new Vector3(0, 60, 0), 6);
        var donate = Ui.Icon(o, "Donate", UIIcons.Star, 48, new Vector3(105, 150, 0), 6);
        // The frame, padlock and star are all left active here; which of them a weapon shows is up
        // to the cell component.
        return o.AddComponent<ArmoryCell>(c =>
        {
            c.wrapGridItem = item;
            c.bgTexture = bg;
            c.iconTexture = icon;
            c.shadowTexture = shadow;
            c.nameLabel = name;
            c.equippedLabel = equipped;
            c.levelToUnlock = unlock;
            c.lockTexttureObj = padlock.SceneObject;
            c.donateIcon = donate.SceneObject;
            c.selectedUI = selected.SceneObject;
        });
    }
}
