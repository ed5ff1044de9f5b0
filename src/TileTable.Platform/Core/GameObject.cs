using System.Collections;
using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TileTable.Platform;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, an active flag, a tag, a layer and components.
/// New objects join the scene currently being built, else the active scene.
/// </summary>
public sealed class GameObject
{
    internal GameObject? parent;
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    internal Scene? scene;
    bool _activeSelf = true;
    internal bool destroyed;

    // Whether this object and all its parents are active by their own flags, remembered until this object's or a
    // parent's flag or parent changes, so ActiveInHierarchy need not climb the tree on every read. An object that
    // remembers has parents that remember, or is off by its own flag (then what it remembers holds whatever its
    // parents do), so forgetting stops at objects that have forgotten already and at objects off by their own flag;
    // the count of remembering children lets it skip the children when none does.
    bool chainValid, chainActive;
    int chainValidChildren;

    /// <summary>Forgets the remembered active flags of this object and its children.</summary>
    void ChainChanged()
    {
        if (!chainValid) return;
        chainValid = false;
        if (parent != null) parent.chainValidChildren--;
        if (chainValidChildren == 0) return;
        // A child off by its own flag stays off whatever its parents do: it and its tree keep what they remember.
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch._activeSelf) ch.ChainChanged();
        }
    }

    // UI bookkeeping: how many canvases and UI rectangles this object holds itself, and how many its whole tree
    // holds, so that changes to objects that have nothing to do with the UI need not make the UI look again.
    internal int uiOwn, uiTree;

    // How many components this object holds itself, and its whole tree holds, that a toggle must look at
    // (see Component.counted): a toggle skips the trees that hold none.
    internal int visitOwn, visitTree;

    /// <summary>Takes a component out of the visit counts of its object and the object's parents.</summary>
    internal static void Uncount(Component c)
    {
        if (!c.counted) return;
        c.counted = false;
        var g = c.GameObject;
        g.visitOwn--;
        for (; g != null; g = g.parent) g.visitTree--;
    }

    // GetComponent<RectTransform>() as last found: adding or removing a rectangle moves the UI layout version on.
    RectTransform? uiRect;
    int uiRectSeen;

    /// <summary>The object's UI rectangle (GetComponent&lt;RectTransform&gt;()), remembered while the layout holds.</summary>
    internal RectTransform? UIRect
    {
        get
        {
            var version = UITree.LayoutVersion;
            if (uiRectSeen == version) return uiRect;
            uiRect = GetComponent<RectTransform>();
            uiRectSeen = version;
            return uiRect;
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null) SetParentInternal(parent, -1);
        else Runtime.Scenes.AttachNewRoot(this);
    }

    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;
    public GameObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;
    public Scene? Scene => scene;
    public bool IsDestroyed => destroyed;
    public GameObject Root { get { var g = this; while (g.parent != null) g = g.parent; return g; } }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            return ChainActive && scene != null && scene.IsLoaded;
        }
    }

    bool ChainActive
    {
        get
        {
            if (chainValid) return chainActive;
            var p = parent;
            var v = _activeSelf && (p == null || p.ChainActive);
            chainActive = v;
            chainValid = true;
            if (p != null) p.chainValidChildren++;
            return v;
        }
    }

    /// <summary>True when the parents (not this object) are all active and the object's scene is loaded: only then
    /// can this object's own flag change what is on.</summary>
    bool ParentsActive => !destroyed && (parent == null || parent.ChainActive) && scene != null && scene.IsLoaded;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        var parentsActive = ParentsActive;
        _activeSelf = value;
        ChainChanged();
        if (InUI) UITree.Changed();
        Runtime.RefreshTree(this, parentsActive);
    }

    /// <summary>This object can matter to the UI: it holds canvases or UI rectangles in its tree, or lies inside
    /// a tree that does.</summary>
    internal bool InUI
    {
        get
        {
            if (uiTree > 0) return true;
            for (var g = parent; g != null; g = g.parent) if (g.uiOwn > 0) return true;
            return false;
        }
    }

    /// <summary>Counts a canvas or UI rectangle added to (+1) or removed from (-1) this object.</summary>
    internal void CountUI(int delta)
    {
        uiOwn += delta;
        for (var g = this; g != null; g = g.parent) g.uiTree += delta;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? scene?.roots.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children ?? scene?.roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (InUI) UITree.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its scene).</summary>
    public void SetParent(GameObject? newParent, bool keepWorldPosition = false)
    {
        if (newParent == parent) return;
        for (var g = newParent; g != null; g = g.parent)
            if (g == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (InUI) UITree.LayoutChanged();
        DetachFromParent();
        if (newParent != null) SetParentInternal(newParent, -1);
        else { scene ??= Runtime.Scenes.ActiveScene; scene?.roots.Add(this); }
        if (keepWorldPosition) { Transform.Position = worldPos; Transform.Rotation = worldRot; }
        if (InUI) UITree.LayoutChanged();
        Runtime.RefreshTree(this);
    }

    internal void DetachFromParent()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            if (uiTree != 0) for (var g = parent; g != null; g = g.parent) g.uiTree -= uiTree;
            if (visitTree != 0) for (var g = parent; g != null; g = g.parent) g.visitTree -= visitTree;
        }
        else scene?.roots.Remove(this);
        ChainChanged();
        parent = null;
        Transform.SetParent(null);
    }

    void SetParentInternal(GameObject p, int index)
    {
        ChainChanged();
        parent = p;
        Transform.SetParent(p.Transform);
        if (index < 0) p.children.Add(this); else p.children.Insert(index, this);
        if (uiTree != 0) for (var g = p; g != null; g = g.parent) g.uiTree += uiTree;
        if (visitTree != 0) for (var g = p; g != null; g = g.parent) g.visitTree += visitTree;
        SetSceneRecursive(p.scene);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    // ---- finding ----

    /// <summary>Finds a descendant by a path of child names ("Board/Empty_Slots_Top"), inactive ones included.</summary>
    public GameObject? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in node.children) if (c.Name == part && !c.destroyed) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Finds an active object by name or by a path from a root ("MainObjects/Board/Empty_Slots_Top")
    /// in every loaded scene, the surviving objects included.</summary>
    public static GameObject? FindInScenes(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var root in Runtime.Scenes.AllRoots())
            {
                if (root.Name != parts[0]) continue;
                var hit = parts.Length == 1 ? root : root.FindChild(parts[1]);
                if (hit != null && (includeInactive || hit.ActiveInHierarchy)) return hit;
            }
            return null;
        }
        foreach (var root in Runtime.Scenes.AllRoots())
        {
            var hit = root.FindDeep(nameOrPath, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    GameObject? FindDeep(string name, bool includeInactive)
    {
        if (destroyed || (!includeInactive && !_activeSelf)) return null;
        if (Name == name) return this;
        foreach (var c in children)
        {
            var hit = c.FindDeep(name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in Runtime.Scenes.AllRoots()) root.Walk(g => { if (g.Tag == tag && g.ActiveInHierarchy) list.Add(g); });
        return list;
    }

    /// <summary>First component of type T on an active object anywhere in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Runtime.Scenes.AllRoots())
        {
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Visits this object and its descendants, parents before children, in child order.</summary>
    public void Walk(Action<GameObject> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++) children[i].Walk(visit);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        c.GameObject = this;
        c.traits = ComponentTraits.For(c.GetType());
        components.Add(c);
        c.counted = true;
        visitOwn++;
        for (var g = this; g != null; g = g.parent) g.visitTree++;
        if (c is RectTransform or Canvas)
        {
            CountUI(1);
            if (c is RectTransform) Transform.inUI = true;
            UITree.LayoutChanged();
        }
        else if (InUI) UITree.Changed();
        Runtime.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !_activeSelf)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var hit = ch.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Walk(g =>
        {
            if (g.destroyed) return;
            if (!includeInactive && !g.ActiveInHierarchy && g != this) return;
            foreach (var c in g.components) if (!c.destroyed && c is T t) list.Add(t);
        });
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var g = this; g != null; g = g.parent)
        {
            var hit = g.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- creation and destruction ----

    /// <summary>Destroys the object and its children at the end of the frame (OnDisable now, OnDestroy then).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        Runtime.MarkDestroyed(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        Runtime.MarkDestroyed(component);
    }

    public static void Destroy(GameObject? obj, float seconds)
    {
        if (obj == null) return;
        Runtime.Coroutines.StartDetached(DestroyLater(obj, seconds));
    }

    static IEnumerator DestroyLater(GameObject obj, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Destroy(obj);
    }

    /// <summary>Marks a root object to survive scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Scenes.MoveToPersistent(obj.Root);

    /// <summary>Makes a deep copy of <paramref name="original"/>'s tree. References inside the copied tree
    /// (fields holding objects or components of the tree, also inside lists and arrays) point at the copies.</summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null)
    {
        GameObject copy;
        using (Runtime.BeginBuild())
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = CloneTree(original, parent, map);
            foreach (var (from, to) in map.ToArray())
                if (from is Component fc && to is Component tc) RemapFields(fc, tc, map);
        }
        return copy;
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, GameObject? parent = null)
    {
        var g = Instantiate(original, parent);
        g.Transform.Position = position;
        return g;
    }

    static GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        dst._activeSelf = src._activeSelf;
        dst.ChainChanged();
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var clone = c.CopyOfFields();
            clone.awoken = clone.isOn = clone.started = clone.destroyed = clone.awakeQueued = false;
            map[c] = clone;
            dst.AttachComponent(clone);
        }
        foreach (var ch in src.children) if (!ch.destroyed) CloneTree(ch, dst, map);
        return dst;
    }

    // Every type from the copy's down to Component keeps its fields (Component asks for them for all its kinds);
    // a list of scene objects is a List<T> made by the component's own code, whose constructor is kept below.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps the fields of every type derived from it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Lists of scene objects are List<T>, whose parameterless constructor is kept.")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    static void RemapFields(Component original, Component copy, Dictionary<object, object> map)
    {
        object? Remap(object? value)
        {
            if (value == null) return null;
            if (map.TryGetValue(value, out var mapped)) return mapped;
            switch (value)
            {
                case string: return value;
                case Array arr when IsSceneRefType(arr.GetType().GetElementType()!):
                {
                    var na = (Array)arr.Clone();
                    for (var i = 0; i < na.Length; i++) na.SetValue(Remap(na.GetValue(i)), i);
                    return na;
                }
                case IList list when value.GetType().IsGenericType && IsSceneRefType(value.GetType().GetGenericArguments()[0]):
                {
                    var nl = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) nl.Add(Remap(item));
                    return nl;
                }
            }
            return value;
        }

        for (var t = copy.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.IsInitOnly && f.FieldType == typeof(string)) continue;
                var v = f.GetValue(copy);
                var nv = Remap(v);
                if (!ReferenceEquals(v, nv)) f.SetValue(copy, nv);
            }
        }
        copy.OnCloned(original, Remap);
    }

    static bool IsSceneRefType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    public override string ToString() => Name;
}
