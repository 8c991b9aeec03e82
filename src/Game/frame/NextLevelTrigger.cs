using Engine;

/// <summary>The exit's trigger: the hero walking in ends the level, once.</summary>
public sealed class NextLevelTrigger : Component, ITriggerHandler
{
    public bool canTrigger = true;

    public void OnTriggerEnter(Collider other)
    {
        if (!canTrigger || other.GetComponentInParent<PlayerController>() == null) return;
        // Disarm first: this is what keeps a second contact from ending the level twice.
        canTrigger = false;
        SceneObject.SetActive(false);
        GameController.instance?.CompleteCurrentLevel();
    }
}
