using Engine;
using Tarnwick;

/// <summary>What a window does on the back key.</summary>
public enum BackActionType
{
    /// <summary>Nothing: the window takes the key so that nothing below it reacts.</summary>
    None = 0,
    /// <summary>Click and switch the window off.</summary>
    Close = 1,
    /// <summary>Run the window's own handlers (a pause window resumes the game).</summary>
    Action = 2,
}

/// <summary>Puts its window on the back stack while it is switched on.</summary>
public sealed class SimpleBackWindow : Component
{
    public string windowName = "window";
    public BackActionType backActionType = BackActionType.Close;
    public List<Action> action = new();

    private IDisposable? _escapeSubscription;

    protected override void OnEnable() => _escapeSubscription ??= BackSystem.Instance.Register(BackAction, windowName);

    protected override void OnDisable()
    {
        _escapeSubscription?.Dispose();
        _escapeSubscription = null;
    }

    public void BackAction()
    {
        switch (backActionType)
        {
            case BackActionType.Close:
                SoundController.instance?.PlayClickSound();
                SceneObject.SetActive(false);
                break;
            case BackActionType.Action:
                foreach (var handler in action) handler();
                break;
        }
    }
}
