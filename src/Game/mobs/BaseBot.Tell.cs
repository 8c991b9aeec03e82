using System.Numerics;
using Engine;

/// <summary>How a mob shows the attack it winds up for.</summary>
public enum TellShape
{
    None = 0,
    /// <summary>A strike: the zone in front that the blow will reach fills up while the arms rise.</summary>
    Strike = 1,
    /// <summary>A dash: a lane on the ground from the mob along its way fills up toward its end.</summary>
    Charge = 2,
    /// <summary>A jump: a ring where the mob will land, filling up until it lands.</summary>
    Landing = 3,
    /// <summary>A shot: a glow at the muzzle that swells until the shot leaves, and a thin line toward the aim.</summary>
    Aim = 4,
    /// <summary>A summon: a ring round the caller where the called mobs will come in.</summary>
    Summon = 5,
}

// The wind-up of every attack that can hurt the hero: what it will do shows on the ground or at the
// muzzle for at least the kind's windUpSeconds before it lands, long enough to step aside.
public abstract partial class BaseBot
{
    /// <summary>No kind winds up for less: a player needs about this long to see a tell and step aside.</summary>
    public const float MinWindUpSeconds = 0.35f;

    /// <summary>The kind's wind-up: its tell shows this long, at least, before the attack lands.</summary>
    public float windUpSeconds = 0.5f;
    /// <summary>The tell's marks under the mob's root, made by the template (optional): an outline and a fill.</summary>
    public MeshRenderer? tellOutline;
    public MeshRenderer? tellFill;

    public TellShape Tell { get; private set; }
    public float TellStartedAt { get; private set; } = float.NegativeInfinity;
    /// <summary>When the attack lands, if it goes on.</summary>
    public float TellEndsAt { get; private set; }
    /// <summary>Where the tell starts (the mob, a muzzle) and where it points (a dash's end, a landing, an aim).</summary>
    public Vector3 TellFrom { get; private set; }
    public Vector3 TellTo { get; private set; }
    /// <summary>A lane's half width, a landing's or a strike's reach.</summary>
    public float TellRadius { get; private set; }
    /// <summary>Wind-ups begun so far.</summary>
    public int TellsBegun { get; private set; }

    public bool IsTelling => Tell != TellShape.None;

    /// <summary>Whether touching the mob hurts the hero now; a dasher's touch hurts only while it dashes.</summary>
    public virtual bool TouchHurts => !isKilled;
    /// <summary>How far the wind-up has run, 0 to 1.</summary>
    public float TellProgress => !IsTelling ? 0f : TellEndsAt <= TellStartedAt ? 1f : Math.Clamp((Time.GameTime - TellStartedAt) / (TellEndsAt - TellStartedAt), 0f, 1f);
    /// <summary>The kind's wind-up, never shorter than <see cref="MinWindUpSeconds"/>.</summary>
    public float WindUpSeconds => MathF.Max(windUpSeconds, MinWindUpSeconds);

    /// <summary>Starts a wind-up that lands in <paramref name="seconds"/> (at least <see cref="WindUpSeconds"/>).</summary>
    protected float BeginTell(TellShape shape, Vector3 from, Vector3 to, float radius, float seconds = 0f)
    {
        float length = MathF.Max(seconds, WindUpSeconds);
        Tell = shape;
        TellStartedAt = Time.GameTime;
        TellEndsAt = TellStartedAt + length;
        TellFrom = from;
        TellTo = to;
        TellRadius = radius;
        TellsBegun++;
        ShowTell();
        return TellEndsAt;
    }

    /// <summary>Moves where the tell points, for an aim that follows the hero.</summary>
    protected void AimTell(Vector3 from, Vector3 to)
    {
        TellFrom = from;
        TellTo = to;
    }

    /// <summary>True once the wind-up has run its whole length.</summary>
    protected bool TellDone => IsTelling && Time.GameTime >= TellEndsAt;

    protected void EndTell()
    {
        Tell = TellShape.None;
        tellOutline?.SceneObject.SetActive(false);
        tellFill?.SceneObject.SetActive(false);
    }

    private void ShowTell()
    {
        tellOutline?.SceneObject.SetActive(true);
        tellFill?.SceneObject.SetActive(true);
        PlaceTell();
    }

    // The marks sit in world space: the mob may turn or be pushed while the tell shows where the blow goes.
    private void PlaceTell()
    {
        if (!IsTelling) return;
        float k = TellProgress;
        const float Lift = 0.04f;
        var from = new Vector3(TellFrom.X, Lift, TellFrom.Z);
        var to = new Vector3(TellTo.X, Lift, TellTo.Z);
        switch (Tell)
        {
            case TellShape.Charge:
            {
                var along = to - from;
                float length = MathF.Max(along.Length(), 0.01f);
                var rotation = MathUtil.LookRotation(along / length, Vector3.UnitY);
                Lane(tellOutline, from, rotation, TellRadius * 2f, length, 1f, Lift);
                Lane(tellFill, from, rotation, TellRadius * 2f, length * k, 0.5f + 0.5f * k, Lift + 0.01f);
                break;
            }
            case TellShape.Landing:
            case TellShape.Strike:
            case TellShape.Summon:
                Disc(tellOutline, to, TellRadius * 2f, 1f);
                Disc(tellFill, to with { Y = Lift + 0.01f }, TellRadius * 2f * (0.2f + 0.8f * k), 0.45f + 0.55f * k);
                break;
            case TellShape.Aim:
                // A glow at the muzzle that swells, over the thin line the shot will fly down.
                var line = to - from;
                float reach = line.Length();
                if (reach > 0.01f) Lane(tellOutline, from, MathUtil.LookRotation(line / reach, Vector3.UnitY), 0.14f, reach, 0.4f + 0.6f * k, Lift);
                if (tellFill != null)
                {
                    tellFill.Transform.Position = TellFrom;
                    float d = 0.25f + 0.45f * k;
                    tellFill.Transform.LocalScale = new Vector3(d);
                    SetTellAlpha(tellFill, 0.55f + 0.45f * k);
                }
                break;
        }
    }

    private static void Lane(MeshRenderer? r, Vector3 from, Quaternion rotation, float width, float length, float alpha, float y)
    {
        if (r == null) return;
        var t = r.Transform;
        t.Position = new Vector3(from.X, y, from.Z) + Vector3.Transform(new Vector3(0f, 0f, length * 0.5f), rotation);
        t.Rotation = rotation;
        t.LocalScale = new Vector3(width, 1f, length);
        SetTellAlpha(r, alpha);
    }

    private static void Disc(MeshRenderer? r, Vector3 at, float diameter, float alpha)
    {
        if (r == null) return;
        r.Transform.Position = at;
        r.Transform.Rotation = Quaternion.Identity;
        r.Transform.LocalScale = new Vector3(diameter, 1f, diameter);
        SetTellAlpha(r, alpha);
    }

    private static void SetTellAlpha(MeshRenderer r, float share)
    {
        var m = r.Material;
        float top = m.GetFloat("_TellAlpha", m.Color.A);
        if (!m.HasProperty("_TellAlpha")) m.SetFloat("_TellAlpha", top);
        m.Color = m.Color with { A = top * share };
    }
}
