namespace Tolvenmark.Engine.UI;

/// <summary>Common base of the widget events: a list of handlers, called in the order added.</summary>
public abstract class UIEventBase
{
    public abstract int listenerCount { get; }
    public abstract void RemoveAllListeners();
}

/// <summary>An event without argument (a button's click, a window's close).</summary>
public sealed class UIEvent : UIEventBase
{
    readonly List<Action> listeners = new();

    public override int listenerCount => listeners.Count;
    public void AddListener(Action call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action call) => listeners.Remove(call);
    public override void RemoveAllListeners() => listeners.Clear();

    /// <summary>Removes every handler and adds this one, so a control re-bound each frame has exactly one.</summary>
    public void SetListener(Action call)
    {
        listeners.Clear();
        AddListener(call);
    }

    public void Invoke()
    {
        foreach (var call in listeners.ToArray()) call();
    }
}

/// <summary>An event with one argument (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T> : UIEventBase
{
    readonly List<Action<T>> listeners = new();

    public override int listenerCount => listeners.Count;
    public void AddListener(Action<T> call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action<T> call) => listeners.Remove(call);
    public override void RemoveAllListeners() => listeners.Clear();

    /// <summary>Removes every handler and adds this one.</summary>
    public void SetListener(Action<T> call)
    {
        listeners.Clear();
        AddListener(call);
    }

    public void Invoke(T value)
    {
        foreach (var call in listeners.ToArray()) call(value);
    }
}
