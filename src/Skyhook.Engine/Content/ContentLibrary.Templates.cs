using Skyhook.Engine.Core;

namespace Skyhook.Engine.Content;

public sealed partial class ContentLibrary
{
    private const string TemplateSuffix = ".template.json";

    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    /// <summary>
    /// The root of <c>content/PATH.template.json</c>: loaded once, detached, never awakened. Pass
    /// it to <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>; do not change it.
    /// </summary>
    public SceneObject LoadTemplate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return InSession(session => TemplateRoot(path, session, null));
    }

    /// <summary>
    /// A finished template for an object entry that places a copy of it; a template that places a
    /// copy of itself (directly or through others) cannot be finished and is refused.
    /// </summary>
    internal SceneObject CompleteTemplate(string path, LoadSession session, ContentLocation at)
    {
        if (session.TemplatesInProgress.Contains(path))
            throw at.Error($"template '{path}' places a copy of itself (directly or through other templates)");
        return TemplateRoot(path, session, at);
    }

    /// <summary>A template root for a "template:PATH" value read at <paramref name="at"/> (null: asked for by code).</summary>
    internal SceneObject TemplateRoot(string path, LoadSession session, ContentLocation? at)
    {
        if (templates.TryGetValue(path, out var cached) || session.Templates.TryGetValue(path, out cached)) return cached;
        var full = ResolveId(path, TemplateSuffix);
        if (full is null)
            throw Fail(at, RootDisplay, $"'{path}' is not a valid template path: {ContentIds.Problem(path) ?? "it leads outside the content folder"}");
        if (!File.Exists(full)) throw Fail(at, Display(full), at is null ? "file not found" : $"template '{path}' not found (no file {Display(full)})");
        try
        {
            session.TemplatesInProgress.Add(path);
            try { return BuildObjects(full, template: true, session, roots => session.Templates[path] = roots[0])[0]; }
            catch
            {
                // Registered as soon as its objects exist; a template refused after that is half-built and
                // must not stand in for the file at the next copy placed in this load, nor be cached.
                session.Templates.Remove(path);
                throw;
            }
            finally { session.TemplatesInProgress.Remove(path); }
        }
        catch (ContentException inner) when (at is not null)
        {
            throw at.Error($"template '{path}' cannot be loaded: {inner.Message}", inner);
        }
    }
}
