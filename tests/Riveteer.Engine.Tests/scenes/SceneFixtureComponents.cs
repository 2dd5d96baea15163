/*
 * Supplies the component and data types that the scene tests fill from JSON. Field names serve as
 * keys in the scene data and appear in the expected error messages, so renaming one breaks fixture
 * files and tests alike.
 */
namespace Riveteer.Engine.Tests.Scenes;

/// <summary>
/// The expected message for a wrong mode lists these names in this order.
/// </summary>
public enum PatrolMode { Idle, Walk, Chase }

/// <summary>A plain data class inside a component, as scene data sets it.</summary>
public sealed class Waypoint
{
    public Vec3 point;
    public float wait;
    public SceneObject? marker;
}

public struct PatrolTuning
{
    public float speed;
    public int lives;
}

/// <summary>A component with a field of every kind scene data can set.</summary>
public sealed class PatrolFixture : Component
{
    public float speed;
    public int lives;
    public double precise;
    public bool armed;
    public string label = "";
    public PatrolMode mode;
    public Vec3 offset;
    public Quat facing = Quat.Identity;
    public Rgba tint = Rgba.White;
    /// <summary>
    /// Collections and curves start empty instead of null, so a component that scene data leaves
    /// alone can still be read.
    /// </summary>
    public float[] steps = Array.Empty<float>();
    public List<Rgba> palette = new();
    public Waypoint[] route = Array.Empty<Waypoint>();
    public PatrolTuning tuning;
    public SceneObject? target;
    public Transform? anchor;
    public SpinnerFixture? partner;
    public SceneObject? spawn;
    public SceneObject?[] drops = Array.Empty<SceneObject?>();
    public Curve bob = new();

    /// <summary>
    /// The one property here, so that the tests cover setting properties as well as fields.
    /// </summary>
    public float Range { get; set; }
}

public sealed class SpinnerFixture : Component
{
    public float rate;
    public Curve wobble = new();
    public int[] phases = Array.Empty<int>();
}
