using Engine;

/// <summary>
/// One number for where a run stands: the engine's objects and draws, the hero's and every target's
/// health, and the coins. Two runs from one seed and one input must agree on it frame for frame.
/// </summary>
public static class RunState
{
    public static ulong Hash(World world)
    {
        var h = new StateHasher();
        h.AddWorld(world);
        if (GameController.instance is { } game)
        {
            h.Add(game.MyPlayer?.CurrentHealth ?? -1f);
            var targets = game.targets;
            h.Add(targets.Count);
            for (int i = 0; i < targets.Count; i++)
                if (targets[i] is BaseBot bot) h.Add(bot.currentHealth);
        }
        if (ItemsManager.instance is { } items) h.Add(items.GetItemCount(ItemsManager.CoinsID));
        return h.Value;
    }
}
