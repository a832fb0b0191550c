using System.Collections;

namespace Torqueline.Engine.Core;

/// <summary>
/// Base of every behaviour. The engine calls, in order: <see cref="Awake"/> when created on an
/// active object, <see cref="OnEnable"/> each time it becomes active, <see cref="Start"/> once
/// before its first frame, then <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>
/// and <see cref="LateUpdate"/> per frame, <see cref="OnDisable"/> when it becomes inactive and
/// <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? gameObject;
    internal bool enabled = true;
    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>Disabled components receive no frame calls; their object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            if (gameObject is null || !gameObject.IsLive || !awoken) return;
            if (value) Lifecycle.Enable(this); else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy of a running scene.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject is not null && gameObject.IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A field-for-field copy, reset to the state of a component that was never attached.</summary>
    internal Component CloneDetached()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null;
        c.awoken = c.enabledCalled = c.started = c.startQueued = false;
        c.destroyed = c.destroyPending = false;
        c.updateSlot = c.fixedSlot = c.lateSlot = -1;
        return c;
    }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Delayed calls. Names are method names of this component, so callers can cancel them by name.

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => World.Current.Scheduler.Schedule(this, methodName, null, seconds, -1f);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => World.Current.Scheduler.Schedule(this, methodName, null, seconds, repeatRate);

    /// <summary>Schedules a delegate under <paramref name="name"/> (a method group's own name when given one).</summary>
    public void Invoke(Action action, float seconds, string? name = null) => World.Current.Scheduler.Schedule(this, name ?? action.Method.Name, action, seconds, -1f);

    public void InvokeRepeating(Action action, float seconds, float repeatRate, string? name = null) => World.Current.Scheduler.Schedule(this, name ?? action.Method.Name, action, seconds, repeatRate);

    public void CancelInvoke(string methodName) => World.TryCurrent?.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => World.TryCurrent?.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.TryCurrent?.Scheduler.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => World.TryCurrent?.Scheduler.IsPending(this, null) ?? false;

    // Routines: iterators resumed by the scheduler. They stop when the object is deactivated or destroyed.

    public Routine StartCoroutine(IEnumerator routine) => World.Current.Scheduler.StartRoutine(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine is not null) World.TryCurrent?.Scheduler.StopRoutine(routine); }
    public void StopAllCoroutines() => World.TryCurrent?.Scheduler.StopRoutines(this);
}
