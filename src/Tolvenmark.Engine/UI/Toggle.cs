namespace Tolvenmark.Engine.UI;

/// <summary>
/// An on/off control. <see cref="onValueChanged"/> fires only when the state really changes.
/// The check mark graphic is enabled exactly while the toggle is on. In a group, turning one
/// toggle on turns the others off, and clicking the one that is on keeps it on unless the
/// group allows switching off. Code may set any state directly.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOnValue;
    ToggleGroup? groupValue;
    Graphic? graphicValue;

    public UIEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? graphic
    {
        get => graphicValue;
        set { graphicValue = value; ShowMark(); }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            if (value != null && isActiveAndEnabled) value.Register(this);
        }
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        isOnValue = value;
        if (value && groupValue != null && groupValue.isActiveAndEnabled) groupValue.NotifyOn(this, notify);
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowMark()
    {
        if (graphicValue != null) graphicValue.enabled = isOnValue;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (groupValue != null) groupValue.Register(this);
        ShowMark();
    }

    public override void OnDisable()
    {
        groupValue?.Unregister(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (isOn && groupValue != null && groupValue.isActiveAndEnabled && !groupValue.allowSwitchOff) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one, unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
    }
}
