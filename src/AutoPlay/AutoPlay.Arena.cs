using System.Numerics;

public sealed partial class AutoPlay
{
    // The arena's ring slides off a hero who stands on one spot for long; a player who knows it takes a
    // few steps now and then while the fight goes on, which keeps the ring where it is.
    private const float StandBeforeSteppingSeconds = 8f;
    private const float StandSpot = 1f;
    private const float StepAsideUnits = 2.5f;

    private Vector3 _standSpot;
    private float _standSince = float.NaN;
    private Vector3 _stepTo;
    private bool _stepping;

    /// <summary>A walk that moves the standing hero off its spot in the arena when it has stood there long enough; zero otherwise.</summary>
    private Vector3 StepAsideInArena(Vector3 at, Vector3 centre, float now)
    {
        if (_stepping)
        {
            if (Vector3.Distance(at, _stepTo) > 0.4f) return WalkTo(at, _stepTo, 0.3f);
            _stepping = false;
        }
        if (float.IsNaN(_standSince) || Vector3.Distance(at, _standSpot) > StandSpot)
        {
            _standSpot = at;
            _standSince = now;
            return Vector3.Zero;
        }
        if (now - _standSince < StandBeforeSteppingSeconds) return Vector3.Zero;
        // Toward the ring's middle, or across it when standing there already.
        var toward = centre - at;
        var step = toward.LengthSquared() > 0.25f ? Vector3.Normalize(toward) : new Vector3(1f, 0f, 0f);
        _stepTo = at + step * MathF.Min(StepAsideUnits, MathF.Max(1.5f, toward.Length()));
        _stepping = true;
        _standSince = float.NaN;
        Doing = "stepping off the spot";
        return WalkTo(at, _stepTo, 0.3f);
    }
}
