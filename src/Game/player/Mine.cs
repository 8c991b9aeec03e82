using Engine;

/// <summary>A mine on the floor. Stepping on it does nothing: it only names the burst effect its content authors.</summary>
public sealed class Mine : Component, ITriggerHandler
{
    public string explosionName = "";

    public void OnTriggerEnter(Collider other) { }
}
