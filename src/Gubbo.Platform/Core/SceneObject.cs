using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Gubbo.Platform;

/// <summary>A node of the scene tree: name, activation, transform, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // World pose, kept until this object or one above it moves (reading it no longer walks the tree).
    private Vector3 _worldPosition, _worldScale = Vector3.One;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldValid;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private long _changeStamp;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>False once destroyed (at the end of the frame of the Destroy call).</summary>
    public bool IsAlive { get; private set; } = true;
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The <see cref="Scene.ChangeEpoch"/> in which this object or anything under it last changed in
    /// a way that shows: pose, activation, components, their drawn fields or children. Lets the renderer keep
    /// what it worked out for a subtree that has not changed.</summary>
    public long ChangeStamp => _changeStamp;

    // Stops at the first object already stamped in this epoch: its ancestors are too.
    internal void MarkChanged()
    {
        long now = Scene.ChangeEpoch;
        for (var o = this; o != null && o._changeStamp != now; o = o.Parent) o._changeStamp = now;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        MarkChanged();
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        bool now = _activeSelf && (Parent == null ? Scene.IsRunning : Parent._activeInHierarchy) && IsAlive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) Scene.Track(_components[i]);
        if (now)
        {
            for (int i = 0; i < _components.Count; i++)
                if (_components[i].Enabled) _components[i].RaiseEnable();
        }
        else
        {
            Scene.Sequences.StopOwnedBy(this);
            for (int i = 0; i < _components.Count; i++)
                if (_components[i].Enabled) _components[i].RaiseDisable();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; TransformChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); TransformChanged(); }
    }

    /// <summary>Local Euler angles in degrees, reported in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; TransformChanged(); }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _worldPosition; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>Product of the scales up the tree (rotation is not taken into account).</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return _worldScale; }
    }

    // The same arithmetic, in the same order, as composing the parent's pose each time.
    private void EnsureWorld()
    {
        if (_worldValid) return;
        var p = Parent;
        if (p == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            p.EnsureWorld();
            _worldPosition = p._worldPosition + Vector3.Transform(_localPosition * p._worldScale, p._worldRotation);
            _worldRotation = p._worldRotation * _localRotation;
            _worldScale = p._worldScale * _localScale;
        }
        _worldValid = true;
    }

    private void InvalidateWorld()
    {
        _worldValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].InvalidateWorld();
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>, up kept towards +Y.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Sets both local position and rotation with one change notification.</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        TransformChanged();
    }

    /// <summary>Raised for this object and every descendant whenever its world pose may have changed
    /// through code (not through the physics write-back).</summary>
    internal void TransformChanged()
    {
        _worldValid = false;
        MarkChanged();
        Scene.TransformVersion++;
        for (int i = 0; i < _components.Count; i++) _components[i].OnTransformChanged();
        if ((Callbacks & ComponentCallbacks.Moved) != 0) RaiseMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].TransformChanged();
    }

    private void RaiseMoved()
    {
        for (int i = 0; i < _components.Count; i++)
            if ((_components[i].Callbacks & ComponentCallbacks.Moved) != 0) _components[i].RaiseMoved();
    }

    /// <summary>Pose write from the physics engine: does not notify bodies (they are the source).</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        _worldValid = false;
        MarkChanged();
        Scene.TransformVersion++;
        if ((Callbacks & ComponentCallbacks.Moved) != 0) RaiseMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].TransformChanged();
    }

    // ---- hierarchy ----

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world position and rotation stay.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent != null && (parent.Scene != Scene || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot parent '{Name}' under '{parent.Name}'");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Parent?.MarkChanged();
        if (Parent != null) Parent._children.Remove(this); else Scene.DetachRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this); else Scene.AttachRoot(this);
        // Stamped anew so that the stamp climbs the new parents too.
        _changeStamp = 0;
        MarkChanged();
        Scene.SubtreeMoved(this);
        if (keepWorldPose)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        TransformChanged();
        RefreshActivation();
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void AttachChildAtLoad(SceneObject child)
    {
        child.Parent = this;
        child.InvalidateWorld();
        _children.Add(child);
        child._changeStamp = 0;
        child.MarkChanged();
        Scene.StructureChanged();
    }

    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++) if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            cur = part == ".." ? cur.Parent : cur.FindChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public int SiblingIndex => Parent == null ? Scene.RootIndexOf(this) : Parent._children.IndexOf(this);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        _callbacks = null;
        MarkChanged();
        Scene.StructureChanged();
        if (Scene.IsRunning) component.RaiseAwake();
        if (_activeInHierarchy && component.Enabled) component.RaiseEnable();
        return component;
    }

    /// <summary>First live component of type <typeparamref name="T"/> (or derived) on this object.</summary>
    /// <summary>Attaches without creation callbacks (loader and copies; the scene raises them later).</summary>
    internal void AttachComponentAtLoad(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        _callbacks = null;
        MarkChanged();
        Scene.StructureChanged();
    }

    private ComponentCallbacks? _callbacks;

    /// <summary>The callbacks any of this object's components has work in.</summary>
    internal ComponentCallbacks Callbacks
    {
        get
        {
            if (_callbacks is { } known) return known;
            var all = ComponentCallbacks.None;
            for (int i = 0; i < _components.Count; i++) all |= _components[i].Callbacks;
            _callbacks = all;
            return all;
        }
    }

    /// <summary>Sets the active flag without callbacks, for objects built before the scene runs.</summary>
    internal void SetActiveSelfAtLoad(bool active)
    {
        _activeSelf = active;
        MarkChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && _components[i].IsAlive) return _components[i];
        return null;
    }

    /// <summary>Components of type T on this object and its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < _children.Count; i++)
        {
            c = _children[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Marks the object (and its subtree) for destruction at the end of the frame.</summary>
    public void Destroy() => Scene.DestroyLater(this);

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        if (wasActive) for (int i = 0; i < _components.Count; i++) Scene.Track(_components[i]);
        Scene.Sequences.StopOwnedBy(this);
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (wasActive && c.Enabled) c.RaiseDisable();
            c.RaiseDestroy();
        }
        IsAlive = false;
        MarkChanged();
    }

    internal void DetachAfterDestroy()
    {
        Parent?.MarkChanged();
        if (Parent != null) Parent._children.Remove(this); else Scene.DetachRoot(this);
        Scene.SubtreeRemoved(this);
    }

    public override string ToString() => Path;
}
