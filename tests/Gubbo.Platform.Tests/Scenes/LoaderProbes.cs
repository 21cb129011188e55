/*
 * Supplies the components that the scene tests name in their YAML. SceneFixture gives this
 * assembly to SceneFileLoader, so renaming a type or field here breaks those snippets and the
 * messages they expect. FieldProbe takes the values that should load, while NeedsTarget, Picky and
 * TwoCases each hold one way for a load to fail.
 */
using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Platform.Tests.Scenes;

public enum ProbeMood { 饿, 吃, Calm }

[Flags]
public enum ProbeParts { None = 0, Head = 1, Tail = 2, Paws = 4 }

/// <summary>A component with one field of every kind a scene can set.</summary>
public sealed class FieldProbe : Component
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string Text = "";
    public Vector2 V2;
    public Vector3 V3;
    public Color Tint;
    public ProbeMood Mood;
    public ProbeParts Parts;
    /// <summary>
    /// Starts non-null, so a test can see that ~ in a scene clears it.
    /// </summary>
    public float? Maybe = 3f;
    public SceneObject? Target;
    public AudioSource? Source;
    public Collider? AnyCollider;
    public FieldProbe? Other;
    public List<int> Numbers = new();
    public List<SceneObject?> Objects = new();
    public Picture? Pic;
    public AudioClip? Clip;
    public EventHook OnPoke = new();
    /// <summary>
    /// The loader refuses this type, and a test expects that fault.
    /// </summary>
    public Dictionary<string, int> Table = new();
    public int Level { get; set; }
    public int Pokes;

    public void Poke() => Pokes++;
}

public sealed class NeedsTarget : Component
{
    [Required] public SceneObject? Target;
}

public sealed class Picky : Component
{
    public float Size = 1f;

    public override void OnValidate(List<string> errors)
    {
        if (Size <= 0f) errors.Add("size must be positive");
    }
}

/// <summary>
/// The names differ only in case, so VALUE fits both and must be refused.
/// </summary>
public sealed class TwoCases : Component
{
    public int value;
    public int Value;
}

/// <summary>Counts its frames and physics steps.</summary>
public sealed class FrameCounter : Component
{
    public int Starts, Updates, FixedUpdates;

    protected internal override void Start() => Starts++;
    protected internal override void Update() => Updates++;
    protected internal override void FixedUpdate() => FixedUpdates++;
}
