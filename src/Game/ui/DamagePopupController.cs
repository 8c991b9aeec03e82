using System.Collections;
using System.Globalization;
using Engine;

/// <summary>Shows damage numbers from the interface pool where hits land.</summary>
public sealed class DamagePopupController : Component
{
    public const string DamagePopupPool = "DamagePopup";
    private const int PrewarmCount = 5;

    public static DamagePopupController? instance
    {
        get => RunLocal<InstanceSlot<DamagePopupController>>.State.Value;
        private set => RunLocal<InstanceSlot<DamagePopupController>>.State.Value = value;
    }

    public static readonly Color NormalColor = Color.White;
    public static readonly Color CritColor = Color.FromHex("#ff3b30");
    /// <summary>The hero's own losses: a hot red that reads apart from the white and orange numbers over mobs.</summary>
    public static readonly Color HeroColor = Color.FromHex("#ff2a2a");

    /// <summary>Numbers shown since the interface was made (the benchmarks read it).</summary>
    public int ShownCount { get; private set; }

    /// <summary>The numbers on screen now, oldest first.</summary>
    public readonly List<DamagePopup> showing = new();

    protected override void Awake()
    {
        instance = this;
        ScreenFollowSystem.Ensure(SceneObject.World);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Five invisible numbers before the first hit, so the first fight takes them ready-made.
    protected override void Start()
    {
        var at = HpBarsController.instance?.uiCamera?.Transform ?? Transform;
        for (int i = 0; i < PrewarmCount; i++) ShowDamage(at, -1f, false);
    }

    /// <summary>
    /// "-" and the damage rounded to the nearest whole number (halves to even), with "!" for a crit; red
    /// for a crit and white otherwise unless <paramref name="neededColor"/> says. Damage −1 (or any
    /// other negative) shows an empty number.
    /// </summary>
    public void ShowDamage(Transform popupPoint, float damage, bool isCritical, Color? neededColor = null) =>
        Show(popupPoint, DamageText(damage, isCritical), neededColor ?? (isCritical ? CritColor : NormalColor), isCritical ? DamagePopup.CritFontSize : DamagePopup.NormalFontSize);

    /// <summary>What the hero lost, larger than any mob's number and in red, so a hit on the hero is never lost in the crowd's.</summary>
    public void ShowHeroDamage(Transform popupPoint, float damage) =>
        Show(popupPoint, DamageText(damage, false), HeroColor, DamagePopup.HeroFontSize);

    /// <summary>A short fixed text (a pick-up, a notice) shown as a number is.</summary>
    public void ShowText(Transform popupPoint, string text, Color color) => Show(popupPoint, text, color, DamagePopup.NormalFontSize);

    public static string DamageText(float damage, bool isCritical)
    {
        if (!(damage >= 0f) || float.IsInfinity(damage)) return "";
        double rounded = Math.Round((double)damage, MidpointRounding.ToEven);
        long whole = rounded >= long.MaxValue ? long.MaxValue : (long)rounded;
        // Every hit shows a number: through the shared text cache a fight's numbers make no garbage once shown.
        Span<char> chars = stackalloc char[22];
        chars[0] = '-';
        whole.TryFormat(chars[1..], out int written, default, CultureInfo.InvariantCulture);
        int length = 1 + written;
        if (isCritical) chars[length++] = '!';
        return TextCache.Get(chars[..length]);
    }

    private void Show(Transform popupPoint, string text, Color color, float fontSize)
    {
        var pool = InGameGUI.instance?.poolManager;
        var parent = HpBarsController.instance?.Transform ?? Transform;
        var popup = pool?.TakeFromPool<DamagePopup>(DamagePopupPool, parent);
        if (popup == null) return;
        ShownCount++;
        if (popup.label != null)
        {
            popup.label.Text = text;
            popup.label.Color = color;
        }
        popup.SceneObject.SetActive(true);
        popup.Transform.LocalScale = System.Numerics.Vector3.One;
        popup.StartAnimation(popupPoint, fontSize);
        if (!showing.Contains(popup)) showing.Add(popup);
        if (HpBarsController.instance is { } bars) popup.Place(bars);
    }

    /// <summary>A finished number goes back to the pool.</summary>
    internal void Release(DamagePopup popup)
    {
        showing.Remove(popup);
        InGameGUI.instance?.poolManager?.ReturnToPool(DamagePopupPool, popup.SceneObject);
    }

    internal void ReleaseLater(DamagePopup popup)
    {
        showing.Remove(popup);
        if (SceneObject.IsAlive && IsActiveAndEnabled) StartRoutine(ReturnSoon(popup));
    }

    private static IEnumerator ReturnSoon(DamagePopup popup)
    {
        yield return Wait.Seconds(0.01f);
        var pool = InGameGUI.instance?.poolManager;
        if (pool != null && pool.SceneObject.IsAlive && SceneObject.Exists(popup.SceneObject)) pool.ReturnToPool(DamagePopupPool, popup.SceneObject);
    }

    internal void PlacePopups()
    {
        var bars = HpBarsController.instance;
        if (bars == null) return;
        for (int i = 0; i < showing.Count; i++) showing[i].Place(bars);
    }
}
