namespace Tolvenmark.Engine;

using System.Collections;
using Tolvenmark.Engine.Physics;

/// <summary>
/// Base of every behaviour. The world calls the callbacks: Awake on first activation,
/// OnEnable/OnDisable with the enabled and active state, Start before the first Update,
/// FixedUpdate once per fixed step, Update and LateUpdate once per frame, OnDestroy at the
/// end of the frame in which the component or its object was destroyed.
/// </summary>
public abstract class Component
{
    GameObject? owner;
    bool enabledValue = true;

    internal GameObject? gameObjectOrNull => owner;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public bool CompareTag(string other) => gameObject.CompareTag(other);

    /// <summary>True until Destroy took effect. Destroyed components compare like missing ones in game code.</summary>
    public bool isAlive => owner != null && !destroyed;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            owner?.world.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledValue && owner != null && owner.activeInHierarchy && !destroyed;

    internal void Attach(GameObject gameObject) => owner = gameObject;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerStay2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }
    public virtual void OnCollisionEnter2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs a routine owned by this component; it stops when the object is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => world.Scheduler.StartRoutine(routine, this);

    public void StopAllRoutines() => world.Scheduler.StopRoutines(this);

    /// <summary>Repeats an action on the main loop; cancelled when the object is destroyed.</summary>
    public TimerHandle InvokeRepeating(Action action, double firstDelay, double period) =>
        world.Scheduler.InvokeRepeating(action, firstDelay, period, this);

    public TimerHandle Invoke(Action action, double delay) => world.Scheduler.Invoke(action, delay, this);
}
