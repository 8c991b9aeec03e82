using Engine;

/// <summary>The exit's trigger: the hero walking in ends the level, once.</summary>
public sealed class NextLevelTrigger : Component, ITriggerHandler
{
    public bool canTrigger = true;

    public void OnTriggerEnter(Collider other)
    {
        // Only the hero's own mover counts. Its ragdoll parts and damage collider sit on child objects:
        // a dead hero falling into the open doorway must not finish the level (with a full heal).
        if (!canTrigger || other.SceneObject.GetComponent<PlayerController>() == null) return;
        // Disarm first: this is what keeps a second contact from ending the level twice.
        canTrigger = false;
        SceneObject.SetActive(false);
        GameController.instance?.CompleteCurrentLevel();
    }
}
