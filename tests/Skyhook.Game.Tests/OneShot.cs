using Skyhook.Engine.Core;
using Skyhook.Engine.Hosting;

namespace Skyhook.Game.Tests;

/// <summary>Runs a test's code once, inside the update stage of the next frame (where game code normally runs).</summary>
public sealed class OneShot : Component
{
    public Action? action;

    protected internal override void Update()
    {
        var run = action;
        action = null;
        run?.Invoke();
    }

    public static void NextFrame(HeadlessHost host, Action action)
    {
        SceneObject.Create("one shot").AddComponent<OneShot>().action = action;
        host.Step();
    }
}
