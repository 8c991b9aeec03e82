using System.Numerics;
using Engine;

/// <summary>
/// The arena's safe circle: the zone object's local x and y scale are its diameter. Each new wave
/// sends it to the next diameter of the list over the wave's countdown; while it is active, the hero
/// standing outside loses <see cref="zoneDamage"/> at once and again every <see cref="damageTimer"/> seconds.
/// </summary>
public sealed class RoyaleZoneController : Component, IUpdate
{
    public static RoyaleZoneController? instance
    {
        get => RunLocal<InstanceSlot<RoyaleZoneController>>.State.Value;
        private set => RunLocal<InstanceSlot<RoyaleZoneController>>.State.Value = value;
    }

    public SceneObject? zone;
    public List<float> zoneDiameters = new();
    public float zoneDamage = 25f;
    public int currentZoneStage;
    public Vector3 flatCenter;
    public Vector3 playerFlatPosition;
    public bool zoneIsActive;
    public float damageTimer = 3f;
    public float currentDamageTimer;

    // The move runs on a timer rather than a routine, so a wave's resize allocates nothing.
    private bool moving;
    private float moveSpeed;

    public float CurrentZoneDiameter => zone != null ? zone.Transform.LocalScale.X : 0f;
    public float CurrentZoneRadius => CurrentZoneDiameter * 0.5f;
    /// <summary>True while the zone is on its way to a new size.</summary>
    public bool IsMoving => moving;

    /// <summary>True while the zone is active and a living hero stands outside it, measured every frame.</summary>
    public bool IsHeroOutside { get; private set; }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Awake()
    {
        instance = this;
        if (zone == null)
        {
            Log.Error($"RoyaleZoneController '{Name}' has no zone object; the arena has no safe circle. Give it a zone.");
            return;
        }
        var p = zone.Transform.Position;
        flatCenter = new Vector3(p.X, 0f, p.Z);
        if (zoneDiameters.Count == 0)
        {
            Log.Error($"RoyaleZoneController '{Name}' has no diameters; the zone keeps its authored size. List at least one.");
            return;
        }
        SetDiameter(zoneDiameters[0]);
    }

    protected override void Start()
    {
        // The level's depth stretch can land between the zone's making and its first frame.
        if (zone == null) return;
        var p = zone.Transform.Position;
        flatCenter = new Vector3(p.X, 0f, p.Z);
    }

    public void ActivateZone()
    {
        zoneIsActive = true;
        zone?.SetActive(true);
    }

    public void DeactivateZone()
    {
        zoneIsActive = false;
        moving = false;
    }

    /// <summary>Goes to the next diameter over <paramref name="time"/> seconds; after the last it grows back to the first.</summary>
    public void NextZoneStage(float time)
    {
        if (zoneDiameters.Count == 0 || zone == null) return;
        currentZoneStage++;
        if (currentZoneStage >= zoneDiameters.Count) currentZoneStage = 0;
        float distance = MathF.Abs(CurrentZoneDiameter - zoneDiameters[currentZoneStage]);
        // A call while a move runs re-aims from where the zone is, so it still lands when the countdown ends.
        moveSpeed = time > 0f ? distance / time : float.PositiveInfinity;
        moving = true;
    }

    public void Reset()
    {
        zoneIsActive = false;
        moving = false;
        currentZoneStage = 0;
        if (zoneDiameters.Count > 0) SetDiameter(zoneDiameters[0]);
        zone?.SetActive(false);
    }

    public void Update()
    {
        if (moving) StepMove();
        IsHeroOutside = zoneIsActive && GameController.instance?.MyPlayer is { IsKilled: false } hero && IsOutside(hero.Transform.Position);
        if (zoneIsActive) CheckPlayerInsideZone();
    }

    /// <summary>
    /// True when the point is outside the circle. The floor is stretched in depth to undo the camera's
    /// tilt, and the ring with it: measured in the floor's own units, the circle that hurts is the one the player sees.
    /// </summary>
    public bool IsOutside(Vector3 point)
    {
        var d = new Vector3(point.X, 0f, point.Z) - flatCenter;
        float depth = WorldController.scale;
        if (depth > 0f) d.Z /= depth;
        float r = CurrentZoneRadius;
        return d.X * d.X + d.Z * d.Z > r * r;
    }

    private void StepMove()
    {
        float target = zoneDiameters[currentZoneStage];
        float current = CurrentZoneDiameter;
        if (MathF.Abs(current - target) > 0.01f && float.IsFinite(moveSpeed))
        {
            SetDiameter(MathUtil.MoveTowards(current, target, Time.DeltaTime * moveSpeed));
            return;
        }
        SetDiameter(target);
        moving = false;
    }

    public void CheckPlayerInsideZone()
    {
        if (currentDamageTimer > 0f)
        {
            currentDamageTimer -= Time.DeltaTime;
            return;
        }
        var hero = GameController.instance?.MyPlayer;
        if (hero == null || hero.IsKilled) return;
        var p = hero.Transform.Position;
        playerFlatPosition = new Vector3(p.X, 0f, p.Z);
        if (!IsOutside(p)) return;
        hero.ApplyDamage(zoneDamage, false, null);
        currentDamageTimer = damageTimer;
    }

    private void SetDiameter(float diameter)
    {
        if (zone == null) return;
        var s = zone.Transform.LocalScale;
        zone.Transform.LocalScale = new Vector3(diameter, diameter, s.Z);
    }
}
