using System.Reflection;
using System.Text.Json;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Events;

/// <summary>
/// Resolves stored listeners to delegates. Only public instance methods of components with no
/// parameter or one parameter can be bound, so content can call nothing else.
/// </summary>
internal static class ListenerBinder
{
    /// <param name="quiet">
    /// Binding ahead of the first raise: a listener that cannot be bound yet is left as it was,
    /// neither reported nor marked failed, so the raise itself still tries and reports it.
    /// </param>
    public static Delegate? Bind(EventListener listener, Type? eventArgument, bool quiet = false)
    {
        if (listener.bound is not null && listener.boundComponent.IsAlive()) return listener.bound;
        if (listener.failed && listener.target.IsAlive() && listener.boundComponent is null) return null;
        listener.bound = null;
        listener.boundComponent = null;
        if (!listener.target.IsAlive())
        {
            return Fail(listener, quiet, "its target object is missing or destroyed");
        }
        Component? component = null;
        foreach (var c in listener.target!.Components)
            if (c.GetType().Name == listener.component) { component = c; break; }
        if (component is null)
        {
            return Fail(listener, quiet, $"'{listener.target.Name}' has no component '{listener.component}'");
        }
        try
        {
            listener.bound = Create(component, listener, eventArgument);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or JsonException or FormatException)
        {
            return Fail(listener, quiet, ex.Message);
        }
        if (listener.bound is null) return Fail(listener, quiet, $"no usable public method '{listener.method}' on {listener.component}");
        listener.boundComponent = component;
        listener.failed = false;
        return listener.bound;
    }

    private static Delegate? Create(Component component, EventListener listener, Type? eventArgument)
    {
        var methods = component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public);
        foreach (var m in methods)
        {
            if (m.Name != listener.method || !IsCallable(m)) continue;
            var parameters = m.GetParameters();
            if (listener.constant is { } constant)
            {
                if (parameters.Length != 1) continue;
                var value = ConvertConstant(constant, parameters[0].ParameterType);
                var action = (Delegate)typeof(ListenerBinder).GetMethod(nameof(WithConstant), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(parameters[0].ParameterType).Invoke(null, new[] { AsAction(m, component, parameters[0].ParameterType), value })!;
                return action;
            }
            if (parameters.Length == 0) return AsAction(m, component, null);
            if (parameters.Length == 1 && eventArgument is not null && parameters[0].ParameterType == eventArgument)
                return AsAction(m, component, eventArgument);
        }
        return null;
    }

    /// <summary>
    /// Methods a listener may name: not generic, and returning nothing or a plain value the event
    /// drops (a counter's new count, say), so an operation does not need a void twin for content.
    /// </summary>
    internal static bool IsCallable(MethodInfo m) =>
        !m.IsGenericMethodDefinition && !m.ReturnType.IsByRef && !m.ReturnType.IsPointer && !m.ReturnType.IsByRefLike;

    private static Delegate AsAction(MethodInfo m, Component component, Type? parameter)
    {
        if (m.ReturnType == typeof(void))
            return parameter is null ? m.CreateDelegate<Action>(component) : m.CreateDelegate(typeof(Action<>).MakeGenericType(parameter), component);
        if (parameter is null)
        {
            var func = m.CreateDelegate(typeof(Func<>).MakeGenericType(m.ReturnType), component);
            return (Delegate)DropResultMethod(0).MakeGenericMethod(m.ReturnType).Invoke(null, new object[] { func })!;
        }
        var withArgument = m.CreateDelegate(typeof(Func<,>).MakeGenericType(parameter, m.ReturnType), component);
        return (Delegate)DropResultMethod(1).MakeGenericMethod(parameter, m.ReturnType).Invoke(null, new object[] { withArgument })!;
    }

    private static MethodInfo DropResultMethod(int parameters) =>
        typeof(ListenerBinder).GetMethods(BindingFlags.Static | BindingFlags.NonPublic)
            .Single(m => m.Name == nameof(DropResult) && m.GetGenericArguments().Length == parameters + 1);

    private static Action DropResult<TResult>(Func<TResult> method) => () => method();

    private static Action<T> DropResult<T, TResult>(Func<T, TResult> method) => argument => method(argument);

    private static Action WithConstant<T>(Action<T> method, object? value) => () => method((T)value!);

    private static object? ConvertConstant(JsonElement value, Type type)
    {
        if (type.IsEnum)
            return value.ValueKind == JsonValueKind.String ? Enum.Parse(type, value.GetString()!, ignoreCase: false) : Enum.ToObject(type, value.GetInt32());
        if (type == typeof(int)) return value.GetInt32();
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(bool)) return value.GetBoolean();
        if (type == typeof(string)) return value.GetString();
        throw new InvalidOperationException($"a constant argument cannot be of type {type.Name}");
    }

    // A quiet bind leaves the failure for the raise to find and report.
    private static Delegate? Fail(EventListener listener, bool quiet, string why)
    {
        if (!quiet) Report(listener, why);
        return null;
    }

    private static void Report(EventListener listener, string why)
    {
        if (listener.failed) return;
        listener.failed = true;
        Log.Error($"Event listener {listener} cannot be called: {why}.");
    }
}
