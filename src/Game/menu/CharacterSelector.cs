using Engine;
using Tarnwick;

/// <summary>
/// The hero picker of the main menu: steps through the hero looks (wrapping at both ends) and keeps
/// the choice; the player's name is an edited text field, kept as it is confirmed.
/// </summary>
public sealed class CharacterSelector : Component
{
    public const string CHOOSED_CHARACTER = "ChoosedCharacter";
    public const string PlayerNameKey = "PlayerName";

    public static CharacterSelector? instance
    {
        get => RunLocal<InstanceSlot<CharacterSelector>>.State.Value;
        private set => RunLocal<InstanceSlot<CharacterSelector>>.State.Value = value;
    }

    public Prefab[] characters = Array.Empty<Prefab>();
    public Transform? characterPoint;
    public UILabel? characterNameLabel;
    public UITextField? playerNameLabel;
    /// <summary>Names offered to a new player.</summary>
    public List<string> listNames = new();

    public SceneObject? selectedCharacterObj;
    public int selectedCharacterIdx;
    public string selectedCharacterName { get; set; } = "";

    private IDisposable? _editingBack;

    public string PlayerName => playerNameLabel?.Text ?? "";

    protected override void Awake()
    {
        instance = this;
        selectedCharacterIdx = Prefs.GetInt(CHOOSED_CHARACTER, 0);
        if (characters.Length == 0) return;
        // A stored index from a build with more looks falls back to the first.
        if (selectedCharacterIdx < 0 || selectedCharacterIdx >= characters.Length) selectedCharacterIdx = 0;
        SelectCharacter(characters[selectedCharacterIdx]);
        if (playerNameLabel != null)
        {
            playerNameLabel.Submitted += _ => OnPlayerNameChange();
            playerNameLabel.FocusChanged += OnEditing;
        }
    }

    protected override void Start()
    {
        if (playerNameLabel == null) return;
        string name = Prefs.GetString(PlayerNameKey, "");
        if (name.Length == 0 && listNames.Count > 0) name = listNames[Rng.Range(0, listNames.Count)];
        playerNameLabel.Text = name;
        Prefs.SetString(PlayerNameKey, playerNameLabel.Text);
    }

    protected override void OnDestroy()
    {
        _editingBack?.Dispose();
        if (instance == this) instance = null;
    }

    // While the name is being edited the back key puts the old name back instead of closing a window.
    private void OnEditing(bool editing)
    {
        if (editing) _editingBack ??= BackSystem.Instance.Register(() => playerNameLabel?.Cancel(), "PlayerName");
        else
        {
            _editingBack?.Dispose();
            _editingBack = null;
        }
    }

    public void SelectCharacter(Prefab template)
    {
        if (selectedCharacterObj != null) SceneObject.Destroy(selectedCharacterObj);
        var obj = SceneObject.Instantiate(template, characterPoint);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        selectedCharacterObj = obj;
        if (characterNameLabel != null) characterNameLabel.Text = obj.Name.Replace("(Clone)", "").Replace("Player", "").Trim();
        selectedCharacterName = template.Name;
    }

    public void NextCharacterClick() => Step(+1);
    public void PrevCharacterClick() => Step(-1);

    private void Step(int by)
    {
        if (characters.Length == 0) return;
        SoundController.instance?.PlayClickSound();
        selectedCharacterIdx = ((selectedCharacterIdx + by) % characters.Length + characters.Length) % characters.Length;
        Prefs.SetInt(CHOOSED_CHARACTER, selectedCharacterIdx);
        SelectCharacter(characters[selectedCharacterIdx]);
    }

    /// <summary>Keeps the confirmed name; an emptied name gets its old one back.</summary>
    public void OnPlayerNameChange()
    {
        if (playerNameLabel == null) return;
        if (playerNameLabel.Text.Trim().Length == 0) playerNameLabel.Text = Prefs.GetString(PlayerNameKey, "");
        Prefs.SetString(PlayerNameKey, playerNameLabel.Text);
    }
}
