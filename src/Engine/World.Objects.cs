using System.Numerics;
using TapRally.Engine.UI;

namespace TapRally.Engine;

public sealed partial class World
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Behaviour> _pendingAwake = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Component> _pendingDestroy = [];
    private readonly List<GameObject> _pendingDestroyObjects = [];
    private long _nextCreationIndex;
    private int _buildDepth;

    /// <summary>A build's waiting components are being created (an <c>Awake</c> of one of them is running).</summary>
    private bool _flushing;

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Creates an empty, active object; under <paramref name="parent"/> with identity local values when given.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Create(name, parent, rect: false);

    /// <summary>Creates a user-interface object with a <see cref="RectTransform"/>.</summary>
    public GameObject CreateUiObject(string name, Transform? parent = null) => Create(name, parent, rect: true);

    /// <summary>Creates a copy of <paramref name="template"/> at the origin, named "&lt;name&gt;(Clone)".</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, worldPlacement: false);

    /// <summary>Creates a copy of <paramref name="template"/> at a world placement, then parents it (keeping that placement).</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, worldPlacement: true);

    /// <summary>
    /// Runs <paramref name="build"/> as one build: components added inside are created (awoken and
    /// enabled) in creation order when it returns, so a builder can finish the whole tree and set
    /// fields before any component looks at it.
    /// </summary>
    /// <remarks>
    /// A build made inside an <c>Awake</c> of a build being flushed (a component that instantiates
    /// a template as it awakes) creates only its own components when it returns; the components
    /// that were waiting after that <c>Awake</c>'s own follow once it has returned, so they find
    /// what it made.
    /// </remarks>
    public void Build(Action build)
    {
        using var ambient = MakeCurrent();
        var first = _pendingAwake.Count;
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            FlushAwake(_flushing ? first : 0);
        }
    }

    /// <summary>Destroys <paramref name="gameObject"/> and its descendants at the end of the frame.</summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.DestroyRequested || gameObject.IsDestroyed)
        {
            return;
        }

        gameObject.DestroyRequested = true;
        _pendingDestroyObjects.Add(gameObject);
    }

    /// <summary>Destroys one component at the end of the frame; a transform cannot be destroyed alone.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("a transform is destroyed with its object");
        }

        if (component.DestroyRequested || component.IsDestroyed)
        {
            return;
        }

        component.DestroyRequested = true;
        _pendingDestroy.Add(component);
    }

    /// <summary>The first active object named <paramref name="name"/>, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every active object tagged <paramref name="tag"/>, in creation order.</summary>
    public GameObject[] FindObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                results.Add(o);
            }
        }

        return [.. results];
    }

    /// <summary>The first component of type <typeparamref name="T"/> in creation order; on active objects only unless asked otherwise.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in creation order; on active objects only unless asked otherwise.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return [.. results];
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    internal void OnComponentAdded(Component component)
    {
        component.CreationIndex = _nextCreationIndex++;
        _components.Add(component);
        if (component is not Behaviour behaviour)
        {
            return;
        }

        if (_buildDepth > 0)
        {
            _pendingAwake.Add(behaviour);
            return;
        }

        if (behaviour.GameObject.ActiveInHierarchy)
        {
            using var ambient = MakeCurrent();
            AwakeAndEnable(behaviour);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.Awoken || behaviour.IsDestroyed || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        using var ambient = MakeCurrent();
        if (behaviour.Enabled)
        {
            CallEnable(behaviour);
        }
        else
        {
            CallDisable(behaviour);
        }
    }

    internal void OnParentChanged(Transform transform) => RefreshActivation(transform.GameObject);

    /// <summary>Brings the active-in-hierarchy flags of <paramref name="root"/>'s subtree up to date and sends the enable and disable calls that follow.</summary>
    internal void RefreshActivation(GameObject root)
    {
        using var ambient = MakeCurrent();
        var parent = root.Transform.Parent;
        Propagate(root, parent is null || parent.GameObject.ActiveInHierarchy);
    }

    private void Propagate(GameObject gameObject, bool parentActive)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        var active = parentActive && gameObject.ActiveSelf;
        var changed = active != gameObject.ActiveInHierarchy;
        gameObject.ActiveInHierarchy = active;
        if (changed && !active)
        {
            ObjectRoutines.StopAllOn(gameObject);
            foreach (var c in gameObject.Components)
            {
                if (c is Behaviour b)
                {
                    CallDisable(b);
                }
            }
        }

        if (changed && active)
        {
            // Iterate by index: an Awake may add components to this object.
            for (var i = 0; i < gameObject.Components.Count; i++)
            {
                if (gameObject.Components[i] is not Behaviour b || b.IsDestroyed || !gameObject.ActiveInHierarchy)
                {
                    continue;
                }

                if (!b.Awoken && _buildDepth > 0)
                {
                    // Inside a build, creation waits until the whole tree stands.
                    _pendingAwake.Add(b);
                }
                else
                {
                    AwakeAndEnable(b);
                }
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Propagate(children[i].GameObject, gameObject.ActiveInHierarchy);
        }
    }

    private GameObject Create(string name, Transform? parent, bool rect)
    {
        var gameObject = new GameObject(this, name, rect) { CreationIndex = _nextCreationIndex++ };
        _objects.Add(gameObject);
        OnComponentAdded(gameObject.Transform);
        if (parent is not null)
        {
            gameObject.Transform.SetParent(parent, worldPositionStays: false);
        }
        else if (gameObject.Transform is RectTransform rectTransform)
        {
            rectTransform.Relayout();
        }

        return gameObject;
    }

    private GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool worldPlacement)
    {
        GameObject? root = null;
        Build(() =>
        {
            root = Create(template.Name + "(Clone)", null, template.IsUi);
            template.Build(root);
            root.Name = template.Name + "(Clone)";
            if (worldPlacement)
            {
                root.Transform.SetPositionAndRotation(position, rotation);
            }

            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: worldPlacement);
            }
        });
        return root!;
    }

    /// <summary>Creates the waiting components from index <paramref name="from"/> on, in creation order, and forgets them.</summary>
    private void FlushAwake(int from)
    {
        // Awake may create more objects outside any build; those are handled inside that call.
        var outermost = !_flushing;
        _flushing = true;
        try
        {
            for (var i = from; i < _pendingAwake.Count; i++)
            {
                var behaviour = _pendingAwake[i];
                if (!behaviour.IsDestroyed && behaviour.GameObject.ActiveInHierarchy)
                {
                    AwakeAndEnable(behaviour);
                }
            }
        }
        finally
        {
            _pendingAwake.RemoveRange(from, _pendingAwake.Count - from);
            if (outermost)
            {
                _flushing = false;
            }
        }
    }

    private void AwakeAndEnable(Behaviour behaviour)
    {
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            RegisterPhases(behaviour);
            behaviour.Awake();
        }

        if (behaviour.Enabled && !behaviour.IsDestroyed && behaviour.GameObject.ActiveInHierarchy)
        {
            CallEnable(behaviour);
        }
    }

    private void CallEnable(Behaviour behaviour)
    {
        if (behaviour.EnabledCalled)
        {
            return;
        }

        behaviour.EnabledCalled = true;
        if (!behaviour.Started && !behaviour.PendingStart)
        {
            behaviour.PendingStart = true;
            _pendingStart.Add(behaviour);
        }

        behaviour.OnEnable();
    }

    private static void CallDisable(Behaviour behaviour)
    {
        if (!behaviour.EnabledCalled)
        {
            return;
        }

        behaviour.EnabledCalled = false;
        behaviour.OnDisable();
    }
}
