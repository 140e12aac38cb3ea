/*
 * Checks how MonoSingleton finds, keeps and replaces its instance, using CountingManager as the
 * subject. Instance is a static property while the objects are made per test, so the tests also
 * depend on a destroyed instance not being handed out again.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Game.Tests.Core;

/// <summary>
/// Counts Initialize calls, so a test can tell a first lookup from a repeated one.
/// </summary>
public sealed class CountingManager : MonoSingleton<CountingManager>
{
    public int initializeCalls;
    public override void Initialize() => initializeCalls++;
}

public sealed class MonoSingletonTests : GameFixture
{
    [Fact]
    public void Instance_is_found_once_and_initialised_once()
    {
        var manager = Create<CountingManager>("manager");
        Assert.Same(manager, CountingManager.Instance);
        Assert.Same(manager, CountingManager.Instance);
        Assert.Equal(1, manager.initializeCalls);
    }

    [Fact]
    public void After_the_stored_one_is_destroyed_another_live_one_is_found_and_initialised()
    {
        var first = Create<CountingManager>("first");
        // This read stores the first manager before a second one exists, so the later lookup has
        // to notice that the stored one is gone.
        Assert.Same(first, CountingManager.Instance);
        var second = Create<CountingManager>("second");
        SceneObject.Destroy(first.SceneObject);

        // No step runs after Destroy, so the destroyed manager must already count as gone here.
        Assert.Same(second, CountingManager.Instance);
        Assert.Equal(1, second.initializeCalls);

        SceneObject.Destroy(second.SceneObject);
        Assert.Throws<NullReferenceException>(() => CountingManager.Instance);
        // A failed lookup is not remembered: a manager made after the exception is found.
        var third = Create<CountingManager>("third");
        Assert.Same(third, CountingManager.Instance);
    }

    [Fact]
    public void A_manager_on_an_inactive_object_is_not_found()
    {
        var hidden = Create<CountingManager>("hidden");
        hidden.SceneObject.SetActive(false);
        Assert.Throws<NullReferenceException>(() => CountingManager.Instance);
    }
}
