/*
 * Paints a row of charge fills from the numbers in fillsValues, where 1 is full and 0 is empty.
 * UseAmmo and ResetAmmo change those numbers and repaint at once, and the late update repaints
 * them too, so values written from outside also show.
 */
using Engine;

/// <summary>Charge bars of the in-level interface. Nothing spends or refills them; shots never wait on them.</summary>
public sealed class ReloadBar : Component, ILateUpdate
{
    public List<UIBasicSprite> reloadFills = new();
    public TweenColor? blinkTweener;
    public Color chargingColor = Color.FromBytes(240, 170, 60);
    public Color fullChargeColor = Color.FromBytes(90, 200, 220);
    public float ammoValue = 1f;
    public List<float> fillsValues = new() { 1f, 1f, 1f };
    public float minChargeValue = 0.99f;
    public List<SceneObject> separators = new();
    public bool oneLine;

    public void LateUpdate() => Refresh();

    private void Refresh()
    {
        // The lists are paired by index, and the shorter one sets how many fills are painted.
        int n = Math.Min(reloadFills.Count, fillsValues.Count);
        for (int i = 0; i < n; i++)
        {
            var fill = reloadFills[i];
            float value = fillsValues[i];
            fill.fillAmount = value;
            // In one-line mode only the first fill can take the charging colour; the others keep
            // the full colour even when low.
            bool charging = value < minChargeValue && (!oneLine || i == 0);
            fill.Color = charging ? chargingColor : fullChargeColor;
        }
    }

    /// <summary>Spends from the last fill that is not empty; what it lacks (at most 1) comes from the fill before it.</summary>
    public void UseAmmo(float ammoToSpend)
    {
        // With fills 1, 1, 0.3 and 0.5 to spend, the last drops to 0 and the missing 0.2 leaves
        // the middle at 0.8.
        int last = fillsValues.Count - 1;
        while (last >= 0 && fillsValues[last] <= 0f) last--;
        if (last < 0) return;
        float left = fillsValues[last] - ammoToSpend;
        fillsValues[last] = MathF.Max(0f, left);
        if (left < 0f && last > 0)
            fillsValues[last - 1] = MathF.Max(0f, fillsValues[last - 1] - MathF.Min(1f, -left));
        Refresh();
    }

    public void ResetAmmo()
    {
        for (int i = 0; i < fillsValues.Count; i++) fillsValues[i] = 1f;
        Refresh();
    }

    public void TurnOffSeparators(bool turnOff)
    {
        foreach (var separator in separators) separator.SetActive(!turnOff);
        oneLine = turnOff;
    }

    public bool HaveAmmoForShoot() => true;
}
