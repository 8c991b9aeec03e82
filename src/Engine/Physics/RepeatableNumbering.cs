using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The physics library numbers bodies and shapes from one counter for the process, and so do our
/// colliders; the order in which contacts are found and solved follows those numbers. A run that
/// starts after other worlds have lived in the same process therefore starts from other numbers and
/// can play out differently from the same seed. <see cref="Restart"/> numbers from the start again,
/// for a process that runs worlds one after another (a test run's whole-game playthroughs).
/// It must not be called while another world makes bodies on another thread: numbers would repeat.
/// </summary>
public static class RepeatableNumbering
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong PhysicsIdsOf(Jitter2.World? declaringType);

    /// <summary>True once the physics library's counter was reset; false where its counter is kept elsewhere.</summary>
    public static bool PhysicsIdsRestarted { get; private set; }

    public static void Restart()
    {
        Collider.RestartIds();
        try
        {
            PhysicsIdsOf(null) = 0;
            PhysicsIdsRestarted = true;
        }
        catch (MissingFieldException)
        {
            PhysicsIdsRestarted = false;
            Log.Warning("The physics library keeps its body numbers elsewhere; runs repeat only in a fresh process");
        }
    }
}
