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
    /// The owned weapon on screen with the highest DPS the armory shows, when it is not the one in hand:
    /// a player picks by the figure on the card, not by how far the weapon reaches.
    /// </summary>
    private static ArmoryCell? StrongestUnequippedCell(Transform armory)
    {
        ArmoryCell? best = null;
        float bestDps = -1f, equippedDps = -1f;
        Visit(armory);
        return best != null && bestDps > equippedDps ? best : null;

        void Visit(Transform t)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            if (t.SceneObject.GetComponent<ArmoryCell>() is { item: { } item } cell && ArmoryController.IsOwned(item))
            {
                float dps = item.Info?.DPS ?? 0f;
                if (ArmoryController.IsEquippedWeapon(item)) equippedDps = MathF.Max(equippedDps, dps);
                else if (dps > bestDps) { bestDps = dps; best = cell; }
            }
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
    }
}
