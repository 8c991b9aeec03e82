using System.Numerics;
using Engine;

// Target choice and firing: the nearest mob in sight, else the nearest; shots at the animation's pace.
public sealed partial class PlayerController
{
    public const float MinSecondsBetweenShots = 0.1f;
    // A clip of exactly 0.1 s raises its event every 0.1 s, but the float times of two events can come
    // out a hair under it (0.0999999); without the slack such a weapon loses every other shot.
    private const float ShotGapSlackSeconds = 0.001f;
    private const float EyeHeightWithoutWeapon = 1.2f;
    private static readonly int SightMask = (1 << Layers.Enemy) | (1 << Layers.Default);

    public IDamageable? currentTarget;
    /// <summary>Euler angles in degrees the hero turns toward.</summary>
    public Vector3 targetRotation;
    public bool isShooting;
    public float shootStartTime = float.NegativeInfinity;

    // Per entry of the level's list, reused from search to search: its squared distance, and whether
    // this search has looked at it yet. The list itself is shared with every other reader and is
    // never reordered here.
    private float[] candidateDistances = Array.Empty<float>();
    private bool[] candidateTried = Array.Empty<bool>();

    /// <summary>
    /// The nearest valid mob in sight, else the nearest valid one behind cover; null when none is valid
    /// (killed, or outside the play area: <see cref="IDamageable.IsOnScreen"/>). Candidates are
    /// taken nearest first, the order <see cref="SortByDistanceToPlayer"/> gives, by picking the nearest
    /// one not tried yet instead of sorting: the first pick is nearly always in sight, so a search
    /// costs one walk of the list and one sight line. Of two at the same distance the earlier entry wins.
    /// </summary>
    public IDamageable? FindTarget()
    {
        var targets = Level?.targets;
        if (targets == null || targets.Count == 0) return null;
        int count = targets.Count;
        if (candidateDistances.Length < count)
        {
            // Grows with the most mobs a level has held at once, then stays.
            int size = Math.Max(count, candidateDistances.Length * 2);
            candidateDistances = new float[size];
            candidateTried = new bool[size];
        }

        int nearest = -1;
        for (int i = 0; i < count; i++)
        {
            var target = targets[i];
            // An empty entry, or one that cannot be aimed at, is never picked.
            if (target == null)
            {
                candidateTried[i] = true;
                continue;
            }
            candidateTried[i] = !IsValidTarget(target) || target.transform == null;
            float d = SquaredDistance(target);
            candidateDistances[i] = d;
            // The fallback too must be one the player can see: a mob outside the play area is never fired at.
            if (!candidateTried[i] && (nearest < 0 || d < candidateDistances[nearest])) nearest = i;
        }
        if (nearest < 0) return null;

        var p = Transform.Position;
        var eye = new Vector3(p.X, EyeHeight(), p.Z);
        for (int tries = 0; tries < count; tries++)
        {
            int pick = -1;
            for (int i = 0; i < count; i++)
                if (!candidateTried[i] && (pick < 0 || candidateDistances[i] < candidateDistances[pick])) pick = i;
            if (pick < 0) break;
            candidateTried[pick] = true;
            var t = targets[pick].transform!;
            // Walls and floor are on "Default": a line that meets one first has no sight of the mob.
            if (Physics.Linecast(eye, t.Position, out var hit, SightMask) && hit.Collider.SceneObject.Layer != Layers.Default)
                return targets[pick];
        }
        return targets[nearest];
    }

    // The muzzle is wherever the rig last left it: on the first frame the arm still hangs and the root
    // has not been lifted to its standing height, so the muzzle sits under the floor and every sight
    // line meets the floor. The eye never drops below the pivot's standing height (its own y scale,
    // where the frame keeps it), which is always clear of the floor.
    private float EyeHeight()
    {
        float standing = Transform.LocalScale.Y;
        return ShootPoint is { } muzzle ? MathF.Max(muzzle.Position.Y, standing) : standing + EyeHeightWithoutWeapon;
    }

    public bool IsValidTarget(IDamageable? target) =>
        target != null && !target.IsKilled && target.IsOnScreen && !ReferenceEquals(target, this);

    public int SortByDistanceToPlayer(IDamageable a, IDamageable b) =>
        SquaredDistance(a).CompareTo(SquaredDistance(b));

    private float SquaredDistance(IDamageable d) =>
        d.transform is { } t ? Vector3.DistanceSquared(t.Position, Transform.Position) : float.PositiveInfinity;

    private void UpdateTargeting()
    {
        isShooting = false;
        var joystick = JoystickController.instance;
        bool walking = joystick != null && joystick.isActive;
        // A target whose object is gone without dying (unloaded, despawned) is let go too,
        // or a standing hero would aim at nothing for ever.
        if (walking || currentTarget == null || currentTarget.IsKilled || !currentTarget.IsOnScreen || currentTarget.transform == null)
        {
            var old = currentTarget;
            currentTarget = FindTarget();
            if (old is BaseBot oldMob && (oldMob.IsKilled || !ReferenceEquals(old, currentTarget))) oldMob.EnableTargetMark(false);
            if (currentTarget is BaseBot newMob && !newMob.IsKilled && !ReferenceEquals(old, currentTarget)) newMob.EnableTargetMark(true);
        }

        if (joystick == null || !joystick.HaveTouchOnJoystick)
        {
            if (currentTarget != null && !currentTarget.IsKilled && currentTarget.transform is { } t)
            {
                var look = t.Position - Transform.Position;
                look.Y = 0f;
                if (look.LengthSquared() > 1e-8f) targetRotation = MathUtil.ToEuler(MathUtil.LookRotation(look, Vector3.UnitY));
                isShooting = true;
            }
            else currentWeapon?.StopShooting();
        }
        else
        {
            if (MoveDirection != Vector3.Zero) targetRotation = MathUtil.ToEuler(MathUtil.LookRotation(MoveDirection, Vector3.UnitY));
            currentWeapon?.StopShooting();
        }
    }

    /// <summary>Fires one shot when aiming and the last one is at least 0.1 s old; the shoot clip's event calls it.</summary>
    public void Shoot()
    {
        if (!isShooting || IsKilled) return;
        float now = Time.GameTime;
        if (now - shootStartTime < MinSecondsBetweenShots - ShotGapSlackSeconds) return;
        currentWeapon?.Shoot(currentTarget);
        shootStartTime = now;
    }
}
