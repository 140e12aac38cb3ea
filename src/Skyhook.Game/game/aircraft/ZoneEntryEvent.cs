using Skyhook.Engine.Core;
using Skyhook.Engine.Events;
using Skyhook.Engine.Physics;
using Skyhook.Game.Core;

namespace Skyhook.Game.Game.Aircraft;

/// <summary>
/// Raises bound listeners when the aircraft's trigger collider enters a volume with the given
/// tag. The zone handlers leave a runway's entry unreported; the scene uses this to start the
/// landing on the runways a level ends with.
/// </summary>
public class ZoneEntryEvent : Component
{
    public string tag = SceneTags.Runway;
    public SceneEvent onEnter = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(tag)) onEnter.Invoke();
    }
}
