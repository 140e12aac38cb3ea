namespace Skyhook.Engine.Content;

/// <summary>
/// Every limit content files are held to, in one place (docs/content-format.md lists them). They
/// are far above what real content needs and far below what would hang the loader, exhaust memory
/// or break the physics world, so a file past one is refused with its spot named instead of
/// loading into a game that stalls or stops.
/// </summary>
public static class ContentLimits
{
    /// <summary>Bytes of one file. The largest shipped file is about 22 KB.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Nesting of JSON arrays and objects in one file (an object among children takes two: itself and its "children").</summary>
    public const int MaxJsonDepth = 128;

    /// <summary>Nesting of objects (children, and the objects of placed templates) below a root.</summary>
    public const int MaxObjectDepth = 32;

    /// <summary>Objects one file builds, copies of placed templates included.</summary>
    public const int MaxObjectsPerFile = 20_000;

    /// <summary>Components on one object, transform and those added for a [Requires] included.</summary>
    public const int MaxComponentsPerObject = 64;

    /// <summary>Items of one array or list.</summary>
    public const int MaxArrayItems = 100_000;

    /// <summary>Metres from the origin a local position may lie, on each axis, and a world one.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Size of a scale factor on each axis, local and as a world scale (negative mirrors).</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Size in metres of one collider in the world (its fields times its world scale).</summary>
    /// <remarks>The physics world fails to add a box of about 1e8 m; this keeps two orders of magnitude from it.</remarks>
    public const float MaxColliderExtent = 1_000_000f;

    /// <summary>Particles one effect may hold at once: its pool is allocated in full when it wakes.</summary>
    public const int MaxParticles = 100_000;

    /// <summary>Radius of a sphere or capsule collider at least: a capsule thinner than this gives its body an inertia the physics world cannot invert.</summary>
    public const float MinRadius = 0.001f;

    /// <summary>Degrees a joint must at least let its axis swing: the physics world has no cone of zero width.</summary>
    public const float MinSwingLimit = 0.1f;

    /// <summary>Length a direction (a joint's axis) must at least have unless it is zero; shorter ones cannot be normalised.</summary>
    public const float MinDirectionLength = 1e-6f;

    /// <summary>Size of each component of a direction; larger ones overflow when normalised.</summary>
    public const float MaxDirectionComponent = 1e6f;
}

/// <summary>
/// A vector content gives as a direction: zero (the member's own fallback) or of a length that
/// normalises, between <see cref="ContentLimits.MinDirectionLength"/> and components of
/// <see cref="ContentLimits.MaxDirectionComponent"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentDirectionAttribute : Attribute { }

/// <summary>
/// A number content may set only within [<see cref="Min"/>, <see cref="Max"/>]; for a vector, each
/// of its components. Values set by code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>
/// A type that knows rules no single member can state (a record in a list that needs a field
/// only there). Asked once a file has set its members; each problem refuses the file at its field.
/// </summary>
public interface IContentChecked
{
    /// <summary>Field keys relative to the checked object ("items[2].template") and what is wrong there.</summary>
    IEnumerable<(string Field, string Problem)> ContentProblems();

    /// <summary>
    /// Values that load and work but are most likely an author's slip: each is written to the log
    /// once, as a warning at its file and field, while the file loads.
    /// </summary>
    IEnumerable<(string Field, string Warning)> ContentWarnings() => [];
}

/// <summary>
/// A member a content file must give a value: a reference that is not null, a list that is not
/// empty. Checked once the entry is read, so a placed template's own value counts.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRequiredAttribute : Attribute { }
