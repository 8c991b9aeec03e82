using System.Numerics;
using Content.Menu;
using Engine;

namespace Content.Levels;

/// <summary>
/// The perk choice of the level interface: three cards one above the other, each a disc with the
/// perk's picture, its name and what it does, in type large enough to read in the smallest window
/// (270x480, where one unit is 0.375 pixels: the smallest text, 38 units, is 14 pixels).
/// </summary>
internal static class PerkWindowContent
{
    public const float CardWidth = 600f;
    public const float CardHeight = 230f;
    public const float CardStep = 250f;

    private static readonly Color CardFace = Color.FromHex("#1f2636");
    private static readonly Color RestingRim = Color.FromHex("#47526b");
    private static readonly Color Dark = Color.FromHex("#10141c");

    public static void Add(SceneObject root)
    {
        // The component sits on a holder that stays on, so it is awake (and found) while the window is shut.
        var holder = Ui.Child(root, "PerkChoice");
        var (window, box) = Ui.Window(holder, "PerkWindow", 660, 1060, 60);
        window.AddComponent<DialogWindow>();
        // The back key cannot skip the choice: the window takes it and waits for a card.
        window.AddComponent<SimpleBackWindow>(b => { b.windowName = "Perks"; b.backActionType = BackActionType.None; });
        box.SceneObject.AddComponent<InterfaceScaler>(s => { s.fitWidth = 680f; s.fitHeight = 1080f; });
        var b = box.SceneObject;
        Ui.Label(b, "Title", "Choose a perk", 64, new Vector3(0, 455, 0), 3, Ui.Gold);
        Ui.Label(b, "Subtitle", "It lasts to the end of this location", 38, new Vector3(0, 385, 0), 3, Ui.Muted);

        var perks = holder.AddComponent<PerkWindow>(w =>
        {
            w.window = window;
            w.focusedRim = Ui.Gold;
            w.restingRim = RestingRim;
            w.buffDisc = CombatButtonsContent.BuffOn;
            w.statDisc = CombatButtonsContent.StatColor;
        });
        for (int i = 0; i < PerkCatalogue.Offered; i++) perks.cards.Add(Card(b, perks, i, new Vector3(0, 190 - i * CardStep, 0)));
        foreach (var perk in PerkCatalogue.All) perks.icons[perk.Id] = IconOf(perk);

        Ui.Label(b, "Keys", "Click a card, or arrows and Enter", 38, new Vector3(0, -465, 0), 3, Ui.Muted);
        window.SetActive(false);
    }

    private static PerkWindow.Card Card(SceneObject box, PerkWindow perks, int index, Vector3 at)
    {
        var face = Ui.Sprite(box, "PerkCard" + (index + 1), CardWidth, CardHeight, at, CardFace, 3, 0.12f);
        face.BorderWidth = 3f;
        face.BorderColor = RestingRim;
        var o = face.SceneObject;
        var disc = Ui.Sprite(o, "Disc", 150, 150, new Vector3(-205, 0, 0), CombatButtonsContent.BuffOn, 4, 1f);
        disc.Shape = UISpriteShape.Circle;
        var icon = Ui.Icon(o, "Icon", CombatButtonsContent.TripleIcon, 104, new Vector3(-205, 0, 0), 5, Dark);
        var title = Ui.Label(o, "Title", "", 52, new Vector3(-110, 62, 0), 4, pivot: UIPivot.Left);
        var text = Ui.Text(o, "Text", "", 38, new Vector3(85, -32, 0), 390, 130, 4);
        text.Effect = UILabelEffect.None;
        o.AddComponent<UIButton>().onClick.Add(() => perks.Choose(index));
        return new PerkWindow.Card { root = o, face = face, title = title, text = text, icon = icon, disc = disc };
    }

    /// <summary>The picture of a perk: a buff's own button icon, or the stat's.</summary>
    internal static UIIconPainter IconOf(Perk perk) => perk.Kind switch
    {
        PerkKind.Buff => perk.Buff switch
        {
            BuffType.TrippleShoot => CombatButtonsContent.TripleIcon,
            BuffType.BackShoot => CombatButtonsContent.BackIcon,
            BuffType.TwoArrows => CombatButtonsContent.PairIcon,
            BuffType.RightThrough => CombatButtonsContent.PierceIcon,
            _ => CombatButtonsContent.RingIcon,
        },
        PerkKind.Damage => CombatButtonsContent.DamageIcon,
        PerkKind.FireRate => CombatButtonsContent.RateIcon,
        PerkKind.Health => CombatButtonsContent.HealthIcon,
        _ => CombatButtonsContent.HealIcon,
    };
}
