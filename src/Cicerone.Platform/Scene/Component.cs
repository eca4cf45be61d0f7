using System.Collections;

namespace Cicerone.Platform;

/// <summary>
/// Behaviour attached to a view. Steps, in the order the scene graph runs them:
/// <see cref="Awake"/> when the component's layout (or template instance) is created, <see cref="Start"/>
/// before its first frame, then every frame <see cref="Update"/> and, after every component's Update,
/// <see cref="LateUpdate"/>; <see cref="OnDestroy"/> when it or its view is destroyed.
/// </summary>
public abstract class Component
{
    public View view;
    internal SceneGraph graphAttached;
    internal bool awoken, started, destroyed;
    internal long sequence;
    public bool enabled = true;

    public View gameObject => view;
    public string name => view?.name;
    public bool IsAlive => !destroyed && view != null && view.IsAlive;
    public bool ActiveAndEnabled => enabled && !destroyed && view != null && view.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called when the view becomes active in the hierarchy again after being inactive.</summary>
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    public T GetComponent<T>() where T : class => view?.GetComponent<T>();

    /// <summary>Starts a routine that runs across frames; yield null to wait a frame, or a <see cref="WaitForSeconds"/>.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var g = Graph ?? throw new InvalidOperationException("Component is not in a scene graph.");
        return g.routines.Start(this, routine);
    }

    public void StopAllRoutines() => Graph?.routines.StopAll(this);

    /// <summary>Removes this component from its view (at the end of the frame, like a view).</summary>
    public void DestroySelf() => Graph?.DestroyComponent(this);

    /// <summary>The graph of the view, or the one it was in when the view itself was destroyed.</summary>
    SceneGraph Graph => view?.graph ?? graphAttached;

    /// <summary>The services of the host running this component's scene graph (the defaults while it is in none).</summary>
    public HostServices Services => Graph?.Services ?? new HostServices();
}

/// <summary>Sets the order of a component kind's steps: lower runs first; equal orders run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
