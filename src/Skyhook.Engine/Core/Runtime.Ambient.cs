using Skyhook.Engine.Services;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    // The runtime the static facades (Time, Settings, Haptics, …) answer for. It belongs to the
    // flow of control, not the process: two runtimes stepped side by side (a game and its replay
    // check, or tests running in parallel) each see their own. An async-local value follows a
    // test or a host through awaits and into the physics workers it starts.
    private static readonly AsyncLocal<Runtime?> Ambient = new();

    /// <summary>The runtime game code on this flow of control runs in; game code runs only while one exists.</summary>
    public static Runtime Current => Ambient.Value ?? throw new InvalidOperationException("No engine runtime is running.");

    public static Runtime? CurrentOrNull => Ambient.Value;

    /// <summary>
    /// Makes this runtime the one the static facades answer for until the returned scope ends,
    /// then restores the one before. Step and scene loads do this by themselves.
    /// </summary>
    public AmbientScope Enter()
    {
        var previous = Ambient.Value;
        MakeCurrent();
        enteredScopes++;
        return new AmbientScope(previous, this);
    }

    // Open Enter scopes of this runtime: while one is open, a runtime stepped inside it hands the
    // facades back to this one afterwards.
    private int enteredScopes;

    // Writing an async-local copies the flow's context, so write only on a change: a single
    // runtime stepped frame after frame costs nothing here.
    private void MakeCurrent()
    {
        if (!ReferenceEquals(Ambient.Value, this)) Ambient.Value = this;
    }

    // After a step, an outer runtime (one that stepped this one from inside its own frame or an
    // Enter scope) is current again; otherwise this runtime stays current, so code between
    // frames reaches the runtime it last stepped.
    private static void Restore(Runtime? previous)
    {
        if (previous is null || previous.disposed || ReferenceEquals(Ambient.Value, previous)) return;
        if (previous.InFrame || previous.enteredScopes > 0) Ambient.Value = previous;
    }

    private void ForgetIfCurrent()
    {
        if (ReferenceEquals(Ambient.Value, this)) Ambient.Value = null;
    }

    /// <summary>Ends a <see cref="Enter"/>: the runtime current before it is current again.</summary>
    public readonly struct AmbientScope : IDisposable
    {
        private readonly Runtime? previous;
        private readonly Runtime? entered;

        internal AmbientScope(Runtime? previous, Runtime entered)
        {
            this.previous = previous;
            this.entered = entered;
        }

        public void Dispose()
        {
            if (entered is null) return;
            entered.enteredScopes--;
            var restored = previous is { disposed: false } ? previous : null;
            if (!ReferenceEquals(Ambient.Value, restored)) Ambient.Value = restored;
        }
    }
}
