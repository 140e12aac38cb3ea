using System.Text.Json;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Content;

public sealed partial class ContentLibrary
{
    private const string AssetSuffix = ".asset.json";

    /// <summary>
    /// Ids compare ordinally in these tables, so "Mesh" and "mesh" are two assets.
    /// </summary>
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Asset>> generators = new(StringComparer.Ordinal);

    /// <summary>The asset with <paramref name="id"/>: a registered or generated one, else <c>content/ID.asset.json</c>, loaded once.</summary>
    public T GetAsset<T>(string id) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(id);
        return (T)InSession(session => AssetFor(id, typeof(T), session, null));
    }

    /// <summary>Makes <paramref name="asset"/> the one content gets for its <see cref="Asset.Id"/>, ahead of any file.</summary>
    public void RegisterAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(asset.Id)) throw new ArgumentException("An asset needs an id to be registered.", nameof(asset));
        registered[asset.Id] = asset;
    }

    /// <summary>
    /// An asset made by code (primitive meshes, say), created on first use under <paramref name="id"/>
    /// and then shared; it wins over a file of the same id.
    /// </summary>
    public void RegisterGenerated(string id, Func<Asset> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(factory);
        generators[id] = factory;
        // Existing looks in registered before generators, so an asset left there under this id
        // would keep the new factory from ever running.
        registered.Remove(id);
    }

    /// <summary>The asset for an id read at <paramref name="at"/> (null: asked for by code), checked against the type the field wants.</summary>
    internal Asset AssetFor(string id, Type expected, LoadSession session, ContentLocation? at)
    {
        var asset = Existing(id, session, at) ?? LoadAssetFile(id, session, at);
        // A subclass of the expected type passes. The check comes after the lookup, so it covers
        // registered, generated and loaded assets alike, and GetAsset's cast relies on it.
        if (!expected.IsInstanceOfType(asset))
            throw Fail(at, AssetDisplay(id), $"asset '{id}' is a {TypeNames.Of(asset.GetType())}, not a {TypeNames.Of(expected)}");
        return asset;
    }

    private Asset? Existing(string id, LoadSession session, ContentLocation? at)
    {
        if (registered.TryGetValue(id, out var asset)) return asset;
        if (generators.TryGetValue(id, out var factory))
        {
            try
            {
                asset = factory() ?? throw new InvalidOperationException("the generator returned nothing");
            }
            catch (Exception ex)
            {
                throw Fail(at, $"generated asset '{id}'", $"generated asset '{id}' could not be made: {ex.Message}", ex);
            }
            // An id the factory set itself is kept, yet the asset is stored under the requested
            // id. Storing it makes the factory run once; if it throws, nothing is stored and the
            // next lookup tries again.
            if (string.IsNullOrEmpty(asset.Id)) asset.Id = id;
            registered[id] = asset;
            return asset;
        }
        if (assets.TryGetValue(id, out asset) || session.Assets.TryGetValue(id, out asset)) return asset;
        return null;
    }

    private string AssetDisplay(string id) => ResolveId(id, AssetSuffix) is { } full ? Display(full) : RootDisplay;

    private Asset LoadAssetFile(string id, LoadSession session, ContentLocation? at)
    {
        var full = ResolveId(id, AssetSuffix);
        if (full is null)
            throw Fail(at, RootDisplay, $"'{id}' is not a valid asset id: {ContentIds.Problem(id) ?? "it leads outside the content folder"}");
        var file = Display(full);
        if (!File.Exists(full)) throw Fail(at, file, at is null ? "file not found" : $"no asset '{id}' (no file {file})");
        try
        {
            return ReadAsset(full, file, id, session);
        }
        catch (ContentException inner) when (at is not null)
        {
            throw at.Error($"asset '{id}' cannot be loaded: {inner.Message}", inner);
        }
    }

    private Asset ReadAsset(string fullPath, string file, string id, LoadSession session)
    {
        using var document = ContentJson.Parse(fullPath, file);
        var at = new ContentLocation(file);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw at.Error($"expected an object {{ \"type\": ... }}, found {ContentJson.Describe(root)}");
        var properties = ContentJson.Properties(root, at);
        var typeAt = at.Key("type");
        if (!root.TryGetProperty("type", out var typeJson)) throw typeAt.Error("an asset file needs a \"type\"");
        if (typeJson.ValueKind != JsonValueKind.String) throw typeAt.Error($"expected an asset type name, found {ContentJson.Describe(typeJson)}");
        var type = Types.Resolve(typeJson.GetString()!, ContentTypes.Kind.Asset, typeAt);

        Asset asset = null!;
        ValueReader.Guard(typeAt, () => asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!);
        asset.Id = id;
        session.Assets[id] = asset;
        try
        {
            IReadOnlyDictionary<string, ContentMember> members = null!;
            ValueReader.Guard(typeAt, () => members = ContentMembers.AssetMembersOf(type));
            new ValueReader(this, session, ids: null).Populate(asset, properties, members, at, "settable member", "type");
        }
        catch
        {
            // Registered early so the asset's own fields can refer back to it; refused, it must not be
            // handed half-filled to the next reference in this load, nor kept for later ones.
            session.Assets.Remove(id);
            throw;
        }
        return asset;
    }
}
