namespace Game.Tests.Levels;

/// <summary>What the damage numbers on screen read now (the pre-warmed empty ones left out), oldest first.</summary>
internal static class ShownNumbers
{
    public static List<string> Texts() =>
        (DamagePopupController.instance?.showing ?? new List<DamagePopup>())
            .Select(p => p.label!.Text).Where(t => t.Length > 0).ToList();

    /// <summary>Texts and hues (alpha left out: the numbers fade in and out).</summary>
    public static List<(string Text, Engine.Color Color)> WithColors() =>
        (DamagePopupController.instance?.showing ?? new List<DamagePopup>())
            .Where(p => p.label!.Text.Length > 0).Select(p => (p.label!.Text, p.label!.Color with { A = 1f })).ToList();
}
