/*
 * Exercises SceneEvent listeners that name their target component and method as text, and compares
 * what BindListeners does with what Invoke does. The constructor starts a headless host with one
 * root object; a test then hangs Switch components on that object, builds a one-listener event
 * through EventCalling, binds it and raises it. The outcome is read from the calls a Switch
 * recorded or from a captured log. The host is shared by the helpers of one test and released in
 * Dispose.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Events;
using Skyhook.Engine.Hosting;
using Skyhook.Engine.Services;
using Skyhook.Engine.Tests.Content;

namespace Skyhook.Engine.Tests.Events;

/// <summary>
/// Binding listeners ahead of the first raise must leave every outcome of the raise as it was:
/// the same calls, rebinding to a replaced component, and one report for a listener that cannot be called.
/// </summary>
public sealed class SceneEventBindingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject target;

    public SceneEventBindingTests()
    {
        // The object can only be made inside the scene callback, so it is carried out through this
        // local; the field below relies on Load having run the callback before it returns.
        SceneObject made = null!;
        host.Load("events", scene =>
        {
            made = new SceneObject("target");
            scene.AddRoot(made);
        });
        target = made;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Component and method travel as plain names, so a test can ask for ones that do not exist or
    /// are not there yet.
    /// </summary>
    private SceneEvent<int> EventCalling(string method, string component = nameof(Switch))
    {
        var e = new SceneEvent<int>();
        e.listeners.Add(new EventListener { target = target, component = component, method = method });
        return e;
    }

    [Fact]
    public void A_listener_bound_ahead_is_called_with_the_argument_and_follows_a_replaced_component()
    {
        var first = target.AddComponent<Switch>();
        var e = EventCalling(nameof(Switch.Take));
        e.BindListeners();
        e.Invoke(3);
        Assert.Equal(new[] { "Take(3)" }, first.calls);

        // The component the listener was bound to is destroyed and a frame stepped before its
        // replacement arrives, so a call kept tied to the first instance would leave the second
        // list empty.
        SceneObject.Destroy(first);
        host.Step();
        var second = target.AddComponent<Switch>();
        e.Invoke(4);
        Assert.Equal(new[] { "Take(4)" }, second.calls);
    }

    [Fact]
    public void A_listener_whose_component_comes_later_is_neither_reported_nor_given_up_by_binding_ahead()
    {
        var log = new MemoryLogSink();
        // Capture starts before binding and at Debug level, so that even a low-level message from
        // BindListeners would fail the empty check.
        using var capture = Log.Capture(log, LogLevel.Debug);
        var e = EventCalling(nameof(Switch.Take));
        e.BindListeners();
        Assert.Empty(log.Entries);

        var added = target.AddComponent<Switch>();
        e.Invoke(5);
        Assert.Equal(new[] { "Take(5)" }, added.calls);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(nameof(Switch), "NoSuchMethod")]
    [InlineData("NoSuchComponent", nameof(Switch.Take))]
    public void A_listener_that_cannot_be_called_is_reported_once_by_the_raise_not_by_binding_ahead(string component, string method)
    {
        // With a Switch present, each row has just one wrong name: the method in the first, the
        // component in the second.
        target.AddComponent<Switch>();
        var log = new MemoryLogSink();
        using var capture = Log.Capture(log, LogLevel.Debug);
        var e = EventCalling(method, component);
        e.BindListeners();
        Assert.Empty(log.Entries);

        // Two raises are needed to show that the error is not repeated: a report per raise would
        // leave two matching entries and fail Assert.Single.
        e.Invoke(1);
        e.Invoke(2);
        Assert.Single(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("cannot be called"));
    }
}
