using System.Text.Json;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Events;

/// <summary>
/// One entry of a scene-configurable event: call <see cref="method"/> of the <see cref="component"/>
/// (a type name) on <see cref="target"/>. With <see cref="constant"/> set, the method receives that
/// value instead of the event's own argument.
/// </summary>
[Serializable]
public sealed class EventListener
{
    public SceneObject? target;
    public string component = "";
    public string method = "";

    /// <summary>A fixed argument written in content (number, text, boolean or enum name), or null.</summary>
    public JsonElement? constant;

    [NonSerialized] internal Delegate? bound;
    [NonSerialized] internal Component? boundComponent;
    [NonSerialized] internal bool failed;

    public override string ToString() => $"{target?.Name ?? "(none)"}.{component}.{method}";
}
