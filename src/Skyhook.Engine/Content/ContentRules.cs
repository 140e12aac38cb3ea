using System.Collections;
using System.Numerics;
using System.Reflection;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Content;

/// <summary>
/// The checks members ask for with <see cref="ContentRangeAttribute"/> and
/// <see cref="ContentRequiredAttribute"/>: values that parse but make no sense are refused where
/// they are written, not met later as a stalled or crashing game.
/// </summary>
internal static class ContentRules
{
    public static void CheckRange(ContentMember member, object? value, ContentLocation at)
    {
        if (member.Direction && value is Vector3 direction) CheckDirection(direction, at);
        if (member.Range is not { } range || value is null) return;
        switch (value)
        {
            case float f: Within(f, range, at); break;
            case double d: Within(d, range, at); break;
            case int i: Within(i, range, at); break;
            case long l: Within(l, range, at); break;
            case Vector2 v: Within(v.X, range, at.Index(0)); Within(v.Y, range, at.Index(1)); break;
            case Vector3 v: Within(v.X, range, at.Index(0)); Within(v.Y, range, at.Index(1)); Within(v.Z, range, at.Index(2)); break;
        }
    }

    private static void CheckDirection(Vector3 v, ContentLocation at)
    {
        if (v == Vector3.Zero) return;
        var largest = Collider.MaxAbs(v);
        if (largest > ContentLimits.MaxDirectionComponent)
            throw at.Error($"a direction's components may be at most {ContentLimits.MaxDirectionComponent:G3} in size; this one has {largest:G3}");
        if (v.Length() < ContentLimits.MinDirectionLength)
            throw at.Error($"a direction must be zero or at least {ContentLimits.MinDirectionLength:G3} long; this one is {v.Length():G3}");
    }

    private static void Within(double value, ContentRangeAttribute range, ContentLocation at)
    {
        if (value >= range.Min && value <= range.Max) return;
        throw at.Error($"{value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture)} is outside {Bounds(range)}");
    }

    private static string Bounds(ContentRangeAttribute range)
    {
        static string Show(double x) => x.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
        if (range.Max >= int.MaxValue) return $"what it may be (at least {Show(range.Min)})";
        return $"what it may be ({Show(range.Min)} to {Show(range.Max)})";
    }

    /// <summary>
    /// The first problem an <see cref="IContentChecked"/> target reports, as an error at its field;
    /// with none, each warning it has goes to the log at its field.
    /// </summary>
    public static void CheckType(object target, ContentLocation at)
    {
        if (target is not IContentChecked checkedTarget) return;
        foreach (var (field, problem) in checkedTarget.ContentProblems())
            throw At(at, field).Error(problem);
        foreach (var (field, warning) in checkedTarget.ContentWarnings())
            Log.Warning(At(at, field).Error(warning).Message);
    }

    private static ContentLocation At(ContentLocation at, string field) => at with { Field = at.Field is null ? field : $"{at.Field}.{field}" };

    /// <summary>Every required member of <paramref name="target"/> holds a value, whether the file gave it or a placed template did.</summary>
    public static void CheckRequired(object target, IReadOnlyDictionary<string, ContentMember> members, ContentLocation at)
    {
        foreach (var member in members.Values)
        {
            if (!member.Required) continue;
            var value = member.Get(target);
            var missing = value switch
            {
                null => true,
                ICollection { Count: 0 } => true,
                _ => false,
            };
            if (missing)
                throw at.Key(member.Key).Error(value is ICollection
                    ? $"{TypeNames.Of(target.GetType())} needs at least one item in '{member.Key}'"
                    : $"{TypeNames.Of(target.GetType())} needs a value for '{member.Key}' (it may not be left out or null)");
        }
    }
}
