/*
 * Reads the compiled desktop assembly's metadata and fails if it refers to a game type that
 * derives from Component. Reading the type references covers the whole assembly without running
 * it, and the failure lists the full names found.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Tests;

/// <summary>The desktop works the game through its port and its play tools, never through a scene component of the game.</summary>
public sealed class GameBoundaryTests
{
    [Fact]
    public void The_desktop_names_no_component_of_the_game()
    {
        var game = typeof(Skyhook.Game.GamePort).Assembly;
        using var stream = File.OpenRead(typeof(DesktopApp).Assembly.Location);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var named = new List<string>();
        foreach (var handle in metadata.TypeReferences)
        {
            var reference = metadata.GetTypeReference(handle);
            // The cast below holds only for a reference scoped to another assembly, so other
            // scopes are passed over first.
            if (reference.ResolutionScope.Kind != HandleKind.AssemblyReference) continue;
            var assembly = metadata.GetAssemblyReference((AssemblyReferenceHandle)reference.ResolutionScope);
            if (metadata.GetString(assembly.Name) != game.GetName().Name) continue;
            var ns = metadata.GetString(reference.Namespace);
            var name = metadata.GetString(reference.Name);
            // A type in the global namespace has an empty namespace string, so no dot is put
            // before its name.
            var type = game.GetType(ns.Length == 0 ? name : ns + "." + name);
            if (type is not null && typeof(Component).IsAssignableFrom(type)) named.Add(type.FullName!);
        }
        Assert.Empty(named);
    }
}
