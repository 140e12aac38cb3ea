/*
 * Gives event tests a target whose methods differ in parameter and return types, each call being
 * noted as text in calls, and a Lever that requires such a target.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Content;

/// <summary>Listener target: records each call.</summary>
public sealed class Switch : Component
{
    public string label = "";
    [NonSerialized] public readonly List<string> calls = new();

    public void Flip() => calls.Add("Flip");
    public void Take(int amount) => calls.Add($"Take({amount})");
    public void Show(Phase phase) => calls.Add($"Show({phase})");
    public void Say(string text) => calls.Add($"Say({text})");
    public void Scale(double factor) => calls.Add($"Scale({factor})");
    /// <summary>
    /// Reads the list without adding to it, unlike the other methods.
    /// </summary>
    public int Count() => calls.Count;

    /// <summary>
    /// Notes the call before counting, so the first call on a new switch returns 1.
    /// </summary>
    public int Add(int amount)
    {
        calls.Add($"Add({amount})");
        return calls.Count;
    }

    public void Pair(int a, int b) => calls.Add($"Pair({a}, {b})");
}

/// <summary>Needs a switch on its object.</summary>
[Requires(typeof(Switch))]
public sealed class Lever : Component
{
    public float throwAngle;
}
