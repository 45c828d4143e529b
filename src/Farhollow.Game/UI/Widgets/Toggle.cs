namespace Farhollow.Game.UI.Widgets;

/// <summary>
/// An on/off switch on its node: a tap flips it (in a <see cref="ToggleGroup"/>, a tap only
/// switches it on and the others off). Shows itself with the child "Checkmark", made when the
/// component is put on its node and shown while it is on.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Toggle : UIComponent, IPointerHandler
{
    private bool on;
    private ToggleGroup? group;
    private UINode checkmark = null!;

    public bool interactable = true;

    /// <summary>Runs after the state changed through a tap or <see cref="isOn"/>, with the new state.</summary>
    public event Action<bool>? onValueChanged;

    public override void Awake()
    {
        checkmark = new UINode("Checkmark", node).Stretch(6, 6, 6, 6);
        checkmark.AddComponent(new Image { color = Theme.Current.Colors.Accent, raycast = false });
        checkmark.SetActive(on);
    }

    public override bool raycastTarget => true;

    public UINode Checkmark => checkmark;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The group whose members exclude each other; none for a free toggle.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
        }
    }

    internal void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        checkmark?.SetActive(on);
        if (on) group?.SwitchedOn(this, notify);
        if (notify) onValueChanged?.Invoke(on);
    }

    public void OnPointerDown(UIRoot root) { }
    public void OnPointerUp(UIRoot root) { }

    public void OnPointerClick(UIRoot root)
    {
        if (!interactable || !node.activeInHierarchy) return;
        if (group != null && on && !group.allowSwitchOff) return;
        isOn = !on;
    }

    public override void OnDestroy() => Group = null;
}

/// <summary>Toggles of which at most one is on (tabs, a choice of one).</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether a tap may switch the one toggle that is on off again.</summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.isOn);

    internal void Add(Toggle toggle)
    {
        toggles.Add(toggle);
        if (toggle.isOn) SwitchedOn(toggle, false);
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    internal void SwitchedOn(Toggle toggle, bool notify)
    {
        foreach (var other in toggles.ToArray())
            if (other != toggle) other.Set(false, notify);
    }
}
