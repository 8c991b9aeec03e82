using System.Numerics;
using Engine;

// The armory: levels bought while the coins last, then the strongest weapon owned put in hand.
public sealed partial class AutoPlay
{
    private void PlayArmory(InputState input, SceneObject armory)
    {
        var table = ConfigsSystem.playerLevelingBalance;
        var items = ItemsManager.instance;
        int level = PlayerStats.CurrentLevel;
        if (items != null && level < table.MaxLevel && items.GetItemCount(ItemsManager.CoinsID) >= table.GetCost(level + 1))
        {
            Tap(input, FindShown(armory.Transform, "BuyButton"), "buying a level");
            return;
        }
        if (StrongestUnequippedCell(armory.Transform) is { bgTexture: { } face } cell && DrawItemOf(input, face) is { } drawn)
        {
            var c = drawn.PixelRect.Center;
            // Scrolled out of the grid's window: drag the grid until it shows.
            if (drawn.Clip is { } clip && (c.X < clip.X || c.X > clip.XMax))
            {
                float sign = c.X > clip.XMax ? -1f : 1f;
                var from = new Vector2(clip.Center.X - sign * clip.Width * 0.3f, input.ScreenHeight - clip.Center.Y);
                BeginDrag(from, from + new Vector2(sign * clip.Width * 0.6f, 0f), "looking for " + cell.item!.ID);
                return;
            }
            if (Tap(input, cell.SceneObject, "equipping " + cell.item!.ID, face: face)) return;
        }
        Tap(input, FindShown(armory.Transform, "CloseButton"), "leaving the armory");
    }

    /// <summary>
    /// The owned weapon on screen that hits hardest for this player, when it is not the one in hand. A
    /// player picks by the DPS on the card. The expert knows that it fights from across the room at mobs
    /// on the move, so shotguns (pellets that end a few steps out) count at half and the grenade launcher
    /// (slow shells that land where a mob was) at 0.6.
    /// </summary>
    private ArmoryCell? StrongestUnequippedCell(Transform armory)
    {
        bool weighsReach = Profile == PlayerProfile.Expert;
        ArmoryCell? best = null;
        float bestDps = -1f, equippedDps = -1f;
        Visit(armory);
        return best != null && bestDps > equippedDps ? best : null;

        void Visit(Transform t)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            if (t.SceneObject.GetComponent<ArmoryCell>() is { item: { } item } cell && ArmoryController.IsOwned(item))
            {
                float dps = (item.Info?.DPS ?? 0f) * (weighsReach ? Suits(item) : 1f);
                if (ArmoryController.IsEquippedWeapon(item)) equippedDps = MathF.Max(equippedDps, dps);
                else if (dps > bestDps) { bestDps = dps; best = cell; }
            }
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
    }

    private static float Suits(WeaponItem item)
    {
        var t = item.Info?.templateName ?? "";
        if (t.Contains("Shotgun", StringComparison.Ordinal) || t.Contains("Barrel", StringComparison.Ordinal)) return 0.5f;
        return t.Contains("Launcher", StringComparison.Ordinal) ? 0.6f : 1f;
    }
}
