using System.Numerics;
using Engine;

/// <summary>
/// Hands out floating HP bars from the interface pool, one per followed placement, and keeps every bar
/// (and the hero's own) over its placement on screen.
/// </summary>
public sealed class HpBarsController : Component
{
    public const string EnemyHpBarPool = "EnemyHpBar";

    public static HpBarsController? instance
    {
        get => RunLocal<InstanceSlot<HpBarsController>>.State.Value;
        private set => RunLocal<InstanceSlot<HpBarsController>>.State.Value = value;
    }

    public UICamera? uiCamera;
    public HPBar? playerHpBar;
    /// <summary>The hero's reload bar; kept for the interface's content, nothing reads it here.</summary>
    public ReloadBar? playerReloadBar;
    public Dictionary<HPBar, Transform> enemyHpBars = new();
    public Dictionary<HPBar, Transform> playerHpBars = new();

    private PlayerController? hero;

    protected override void Awake()
    {
        instance = this;
        ScreenFollowSystem.Ensure(SceneObject.World);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static PoolManager? Pool => InGameGUI.instance?.poolManager;

    /// <summary>A bar from the interface pool for <paramref name="enemy"/>, reset to <paramref name="maxHealth"/>; still switched off. Null when the pool has none.</summary>
    public HPBar? GetEnemyHpBar(Transform enemy, float maxHealth, float upOffset, string poolName, bool forPlayer)
    {
        var map = forPlayer ? playerHpBars : enemyHpBars;
        var pool = Pool;
        if (pool == null)
        {
            Log.Error($"HpBarsController: the interface has no pool, so '{enemy.SceneObject.Name}' gets no HP bar. Give InGameGUI a PoolManager with a '{poolName}' entry.");
            return null;
        }
        HPBar? bar = null;
        // A reusable pool may hand out a bar that is already mapped; a bounded number of tries keeps a
        // pool whose every bar is mapped from looping for ever.
        int tries = pool.GetListRecords(poolName).Count + 2;
        for (int i = 0; i < tries; i++)
        {
            var taken = pool.TakeFromPool<HPBar>(poolName, Transform);
            if (taken == null) break;
            if (map.ContainsKey(taken)) continue;
            bar = taken;
            break;
        }
        if (bar == null)
        {
            Log.Error($"HpBarsController: pool '{poolName}' has no free HP bar for '{enemy.SceneObject.Name}'.");
            return null;
        }
        map[bar] = enemy;
        bar.ResetHealth(maxHealth);
        bar.upOffset = upOffset;
        bar.Transform.LocalScale = Vector3.One;
        return bar;
    }

    /// <summary>Gives back the bar that follows <paramref name="enemy"/>; nothing when none does.</summary>
    public void ReturnHpBar(Transform enemy, string poolName)
    {
        if (ReturnFrom(enemyHpBars, enemy, poolName)) return;
        ReturnFrom(playerHpBars, enemy, poolName);
    }

    private static bool ReturnFrom(Dictionary<HPBar, Transform> map, Transform enemy, string poolName)
    {
        foreach (var (bar, followed) in map)
        {
            if (followed != enemy) continue;
            var pool = Pool;
            if (pool != null && SceneObject.Exists(bar.SceneObject)) pool.ReturnToPool(poolName, bar.SceneObject);
            map.Remove(bar);
            return true;
        }
        return false;
    }

    /// <summary>Puts every bar over its placement; runs after the camera and its shake have moved.</summary>
    internal void PlaceBars()
    {
        // Asked of the level until the hero exists, then kept: the interface is made before the hero.
        if (hero == null || hero.IsDestroyed) hero = GameController.instance?.MyPlayer;
        if (hero == null || !hero.SceneObject.IsAlive) return;
        if (playerHpBar != null) Place(playerHpBar, hero.Transform);
        foreach (var (bar, followed) in enemyHpBars) Place(bar, followed);
        foreach (var (bar, followed) in playerHpBars)
            if (SceneObject.Exists(bar.SceneObject) && SceneObject.Exists(followed.SceneObject)) Place(bar, followed);
    }

    private void Place(HPBar bar, Transform followed)
    {
        var p = followed.Position;
        bar.Transform.Position = ToInterface(new Vector3(p.X, p.Y + bar.upOffset, p.Z), bar.Transform.Position);
    }

    /// <summary>The interface point over a world point: through the main camera to the screen, then back through the interface camera.</summary>
    internal Vector3 ToInterface(Vector3 world, Vector3 fallback)
    {
        var main = CameraController.instance?.camera ?? Camera.Main;
        if (main == null || uiCamera == null) return fallback;
        var screen = main.WorldToScreenPoint(world);
        return uiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
    }
}
