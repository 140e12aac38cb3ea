namespace Skyhook.Testing;

/// <summary>
/// A value of a test helper's static member that each test sees on its own: it belongs to the
/// test's flow of control, so journals kept by recording components do not mix when tests run side by side.
/// </summary>
public sealed class FlowLocal<T> where T : class, new()
{
    private readonly AsyncLocal<T?> value = new();

    public T Value => value.Value ??= new T();
}
