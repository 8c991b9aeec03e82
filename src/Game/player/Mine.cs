using Engine;

/// <summary>A mine on the floor; stepping on it does nothing yet, its burst effect is authored for later use.</summary>
public sealed class Mine : Component, ITriggerHandler
{
    public string explosionName = "";

    public void OnTriggerEnter(Collider other) { }
}
