using System.Collections;
using System.Numerics;
using Engine;

// The hero's frame: its order, walking with the joystick, turning, step dust and step sounds.
public sealed partial class PlayerController
{
    public const string StepDustPoolName = "StepDust";
    private const float StepDustSeconds = 1f;

    public float stepParticlesDelay = 1f;
    public Vector3 stepPaticlesPositionOffset = new(0f, -0.74f, 0f);
    public float stepParticleTime;
    public float yRotation;

    /// <summary>The floor direction the hero walks this frame (zero while it stands).</summary>
    public Vector3 MoveDirection { get; private set; }

    public void Update()
    {
        ReturnSettledDust();
        UpdateHitFlash();
        var game = Level;
        if (game == null || !game.RoundStarted || !IsSceneLoaded())
        {
            isShooting = false;
            return;
        }
        if (WorldController.instance == null) return;

        marker?.SetActive(!IsKilled);
        if (IsKilled)
        {
            hpBar?.SetHP(0f);
            return;
        }

        Walk();
        CountDownEffects();
        UpdateTargeting();
        Turn();
        hpBar?.SetHP(currentHealth);
        UpdateStepSounds();
    }

    public void LateUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, Transform.LocalScale.Y, p.Z);
    }

    private static bool IsSceneLoaded() => ScenesManager.instance?.SceneLoaded ?? true;

    private void Walk()
    {
        var joystick = JoystickController.instance;
        var input = joystick?.value ?? Vector2.Zero;
        // One speed whatever the drag length.
        if (input != Vector2.Zero) input = Vector2.Normalize(input);
        var floor = WorldController.ScaleWorldVelocity(new Vector3(input.X, 0f, input.Y));
        var m = Vector3.Transform(floor, CameraYaw());
        MoveDirection = m;
        if (m == Vector3.Zero) return;

        characterController?.Move(m * Speed * Time.DeltaTime);
        stepParticleTime += Time.DeltaTime;
        if (stepParticleTime > stepParticlesDelay)
        {
            PlayStepDust(stepPaticlesPositionOffset);
            stepParticleTime %= stepParticlesDelay;
        }
    }

    /// <summary>
    /// Only the camera's heading turns the walk: the world's depth stretch already makes up for the
    /// tilt (a walk up the screen covers 1 / sin(tilt) more floor and so shows the sideways pace), and
    /// the tilt on top would aim the walk into the floor and slow it up the screen to cos(tilt) of that.
    /// </summary>
    public static Quaternion CameraYaw()
    {
        var cam = CameraController.instance?.camera ?? Camera.Main;
        return cam == null ? Quaternion.Identity : MathUtil.FromEuler(0f, cam.Transform.EulerAngles.Y, 0f);
    }

    private void CountDownEffects()
    {
        foreach (var effect in listAllEffects)
        {
            if (!currentOnPlayerEffects.TryGetValue(effect, out float left)) continue;
            if (left > 0f) currentOnPlayerEffects[effect] = left - Time.DeltaTime;
            else currentOnPlayerEffects.Remove(effect);
        }
    }

    private void Turn()
    {
        float current = Pellix.Utils.NormilizeAngle(Transform.EulerAngles.Y);
        float target = Pellix.Utils.NormilizeAngle(targetRotation.Y);
        yRotation = LerpAngle(current, target, Time.DeltaTime * playerRotationSpeed);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, yRotation, e.Z);
    }

    /// <summary>Interpolates along the shorter way round, so 170 to -170 passes 180, not 0.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Step dust at the hero's feet, given back to the pool a second later.</summary>
    public void PlayStepDust(Vector3 offset)
    {
        var pool = Level?.poolManager;
        var go = pool?.TakeFromPool(StepDustPoolName, null);
        if (pool == null || go == null) return;
        go.Transform.Position = Transform.Position + offset;
        go.SetActive(true);
        pendingDust.Add((go, Time.GameTime + StepDustSeconds));
    }

    // Dust is given back from the frame instead of a routine per puff: a walking hero raises
    // several a second, and a routine each would allocate every time.
    private readonly List<(SceneObject Go, float At)> pendingDust = new(8);

    private void ReturnSettledDust()
    {
        if (pendingDust.Count == 0) return;
        var pool = Level?.poolManager;
        float now = Time.GameTime;
        for (int i = pendingDust.Count - 1; i >= 0; i--)
        {
            var (go, at) = pendingDust[i];
            if (now < at) continue;
            pendingDust.RemoveAt(i);
            if (pool != null && SceneObject.Exists(go)) pool.ReturnToPool(StepDustPoolName, go);
        }
    }

    private void UpdateStepSounds()
    {
        var joystick = JoystickController.instance;
        float now = Time.GameTime;
        if (joystick == null || !joystick.isActive)
        {
            // The first step sounds one full delay after the walk starts.
            stepSoundPlayingLastTime = now;
            return;
        }
        if (!IsSceneLoaded() || now - stepSoundPlayingLastTime < stepSoundsPlayingDelay) return;
        var clip = Pellix.Utils.GetRandomSound(stepSounds, ref stepSoundLastPlayedClipIdx);
        if (clip != null) audioSource?.PlayOneShot(clip);
        stepSoundPlayingLastTime = now;
    }
}
