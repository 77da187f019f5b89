using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lumbo.Engine;

/// <summary>
/// A scene object: a name, a place in the tree (parent and ordered children), an activity flag, a local
/// transform and the components that give it behaviour.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private GameObject? parent;
    private Scene? scene;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool destroyed;

    /// <summary>Creates a root object in the active scene.</summary>
    public GameObject(string name)
        : this(name, null)
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>, or a root of the active scene when null.</summary>
    public GameObject(string name, GameObject? parent)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        World = parent?.World ?? World.Current;
        if (parent != null)
        {
            if (parent.destroyed)
            {
                throw new InvalidOperationException($"Cannot create \"{name}\" under destroyed \"{parent.Name}\".");
            }

            this.parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            scene = World.ActiveScene;
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    internal World World { get; }

    public GameObject? Parent => parent;

    /// <summary>The scene of this object's root.</summary>
    public Scene Scene => Root.scene!;

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null)
            {
                o = o.parent;
            }

            return o;
        }
    }

    public IReadOnlyList<GameObject> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Makes room for this many children, so that parenting up to it later allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public GameObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    // The list itself, for walks every frame: no interface calls per item.
    internal List<Component> ComponentList => components;

    internal List<GameObject> ChildList => children;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Set at once by <see cref="Destroy()"/>; the object leaves the tree at the end of the frame.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True once marked to survive scene changes (kept on the root).</summary>
    public bool IsPersistent { get; private set; }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float LocalRotation { get; set; }

    /// <summary>Position in scene space, through the parents' positions, scales and rotations.</summary>
    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    /// <summary>Rotation about the view axis in scene space, in degrees; setting it keeps the parent as it is.</summary>
    public float Rotation
    {
        get => parent == null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>The object's own up axis in scene space (unit length).</summary>
    public Vector3 Up => TransformDirection(Vector3.UnitY);

    /// <summary>The object's own right axis in scene space (unit length).</summary>
    public Vector3 Right => TransformDirection(Vector3.UnitX);

    /// <summary>The local transform as a 2-D matrix (scale, then rotation, then translation; row vectors).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var m = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y);
            if (LocalRotation != 0)
            {
                m *= Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f));
            }

            m.M31 = LocalPosition.X;
            m.M32 = LocalPosition.Y;
            return m;
        }
    }

    /// <summary>Local to scene space, through every parent.</summary>
    public Matrix3x2 LocalToWorldMatrix => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    /// <summary>The object's path from its root, "root/child/grandchild".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        var rotated = Rotate(scaled, LocalRotation) + LocalPosition;
        return parent == null ? rotated : parent.TransformPoint(rotated);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        var unrotated = Rotate(p - LocalPosition, -LocalRotation);
        return new Vector3(
            LocalScale.X == 0 ? 0 : unrotated.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : unrotated.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : unrotated.Z / LocalScale.Z);
    }

    /// <summary>Turns a direction from local to scene space; scale and position do not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Rotate(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Rotate(world, -Rotation);

    /// <summary>Turns an offset from local to scene space: scale and rotation apply, position does not.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = Rotate(local * LocalScale, LocalRotation);
        return parent == null ? v : parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformVector(world);
        var v = Rotate(p, -LocalRotation);
        return new Vector3(
            LocalScale.X == 0 ? 0 : v.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : v.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : v.Z / LocalScale.Z);
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector3((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos), v.Z);
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex => parent != null ? parent.children.IndexOf(this) : scene?.IndexOfRoot(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : scene!.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the object to the end of its siblings (drawn above them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object under <paramref name="newParent"/>, or to the roots of its scene when null.</summary>
    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent)
        {
            return;
        }

        if (destroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        }

        if (newParent != null)
        {
            if (newParent.destroyed)
            {
                throw new InvalidOperationException($"\"{newParent.Name}\" is destroyed.");
            }

            for (var o = newParent; o != null; o = o.parent)
            {
                if (o == this)
                {
                    throw new InvalidOperationException($"\"{Name}\" cannot become its own descendant.");
                }
            }
        }

        var ownScene = Scene;
        Detach();
        if (newParent != null)
        {
            parent = newParent;
            newParent.children.Add(this);
            if (IsPersistent)
            {
                // Survival is decided at the root; the flag moves with the subtree.
                IsPersistent = false;
                newParent.Root.IsPersistent = true;
            }
        }
        else
        {
            scene = ownScene;
            ownScene.AddRoot(this);
        }

        RefreshHierarchy();
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/>; with <paramref name="worldPositionStays"/> its scene
    /// position, rotation and scale are kept (the scale as far as axis-aligned parents allow).
    /// </summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            SetParent(newParent);
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        SetParent(newParent);
        Position = position;
        Rotation = rotation;
        if (parent != null)
        {
            var p = parent.LossyScale;
            LocalScale = new Vector3(
                p.X == 0 ? 0 : scale.X / p.X,
                p.Y == 0 ? 0 : scale.Y / p.Y,
                p.Z == 0 ? 0 : scale.Z / p.Z);
        }
        else
        {
            LocalScale = scale;
        }
    }

    /// <summary>
    /// Finds a required descendant by a path of child names, "buttons/btn_coin"; inactive objects count. A path
    /// that does not exist returns null, or throws under <see cref="PathLookup.Strict"/>.
    /// </summary>
    public GameObject? Find(
        string path,
        [CallerMemberName] string caller = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0)
    {
        PathLookup.Note(file, line);
        return TryFind(path) ?? PathLookup.Missing(path, this, caller, file, line);
    }

    /// <summary>Finds a descendant that may not exist (a lookup that asks whether it does); never throws.</summary>
    public GameObject? TryFind(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            current = current.FindChild(segment);
            if (current == null)
            {
                return null;
            }

            start = end + 1;
            if (end == path.Length)
            {
                break;
            }
        }

        return current;
    }

    /// <summary>
    /// Finds a required active object anywhere in the loaded scene by name or path (see <see cref="Scene.Find"/>);
    /// null when there is none, or throws under <see cref="PathLookup.Strict"/>.
    /// </summary>
    public static GameObject? FindInScene(
        string path,
        [CallerMemberName] string caller = "",
        [CallerFilePath] string file = "",
        [CallerLineNumber] int line = 0)
    {
        PathLookup.Note(file, line);
        return World.Current.ActiveScene.Find(path) ?? PathLookup.Missing(path, null, caller, file, line);
    }

    /// <summary>Finds an active object in the loaded scene that may not exist; never throws.</summary>
    public static GameObject? TryFindInScene(string path) => World.Current.ActiveScene.Find(path);

    internal GameObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
        {
            if (!c.destroyed && name.SequenceEqual(c.Name))
            {
                return c;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Marks the object (through its root) to survive scene loads.</summary>
    public void DontDestroyOnLoad() => Root.IsPersistent = true;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component built by the caller; Awake runs now if the object is active.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (destroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed \"{Name}\".");
        }

        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        if (activeInHierarchy)
        {
            component.AwakeIfNeeded();
            component.RefreshActivity();
        }

        return component;
    }

    /// <summary>The first live component of type T (a class or an interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every live component of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first live component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy))
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Marks this object and its subtree destroyed now; they are torn down at the end of the frame.</summary>
    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }

        MarkDestroyed();
        World.QueueDestroy(this);
    }

    /// <summary>Destroys and tears down at once (tools and scene unloads).</summary>
    public void DestroyImmediate()
    {
        if (!destroyed)
        {
            MarkDestroyed();
        }

        World.TearDown(this);
    }

    public static void Destroy(GameObject? obj) => obj?.Destroy();

    /// <summary>Calls the handler named <paramref name="name"/> on this object's receiver components (see <see cref="Messages.Send"/>).</summary>
    public int SendMessage(string name, object? arg = null) => Messages.Send(this, name, arg);

    public override string ToString() => Path;

    private void MarkDestroyed()
    {
        destroyed = true;
        foreach (var c in children)
        {
            c.MarkDestroyed();
        }
    }

    /// <summary>Disables, destroys and unregisters every component of the subtree, then leaves the tree.</summary>
    internal void TearDownTree(bool detach)
    {
        for (var i = 0; i < components.Count; i++)
        {
            components[i].TearDown();
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].TearDownTree(false);
        }

        if (detach)
        {
            Detach();
        }
    }

    /// <summary>Flags the subtree destroyed without callbacks (a discarded world).</summary>
    internal void Abandon()
    {
        destroyed = true;
        activeInHierarchy = false;
        foreach (var c in components)
        {
            c.Abandon();
        }

        foreach (var c in children)
        {
            c.Abandon();
        }
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c))
        {
            ComponentsVersion++;
        }
    }

    /// <summary>Changes whenever a component is added or removed, so what is read from the list can be kept.</summary>
    internal int ComponentsVersion { get; private set; }

    private void Detach()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            scene?.RemoveRoot(this);
            scene = null;
        }
    }

    internal void MoveToScene(Scene target)
    {
        scene = target;
        target.AddRoot(this);
    }

    private void RefreshHierarchy()
    {
        var shouldBe = activeSelf && (parent == null || parent.activeInHierarchy);
        if (shouldBe == activeInHierarchy || destroyed)
        {
            return;
        }

        SetHierarchyFlags(shouldBe);
        RunActivityCallbacks();
    }

    private void SetHierarchyFlags(bool value)
    {
        activeInHierarchy = value;
        foreach (var c in children)
        {
            if (c.activeSelf && !c.destroyed)
            {
                c.SetHierarchyFlags(value);
            }
        }
    }

    private void RunActivityCallbacks()
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (activeInHierarchy)
            {
                c.AwakeIfNeeded();
            }

            c.RefreshActivity();
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.activeSelf && !child.destroyed)
            {
                child.RunActivityCallbacks();
            }
        }
    }
}
