/*
 * Guards the values that ReadValue converts and BindPlain stores. Single reads one finite float,
 * CheckRange holds a finished value to its field's declared range, and MayBeNull with EmptyValue
 * settles what a written null or an absent list becomes. Failures are thrown as errors built by
 * the read context, so they can name the place in the data.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>The checks on values read from files: finite numbers, declared ranges, and no nulls where code does not expect them.</summary>
internal static partial class FieldBinder
{
    private static readonly ConcurrentDictionary<FieldInfo, bool> NullableFields = new();

    /// <summary>A number that fits a float: 1e39 reads as infinity, which no component can use.</summary>
    private static float Single(JsonElement v, SceneReadContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw ctx.Expected("a number", v);
        }

        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw ctx.Expected("a finite number", v);
    }

    /// <summary>
    /// Works on the converted, boxed value: a vector is checked component by component, and a list
    /// item by item through recursion. Null, or a value of a type with no case here such as text,
    /// passes unchecked.
    /// </summary>
    private static void CheckRange(object? value, SceneRangeAttribute range, SceneReadContext ctx)
    {
        switch (value)
        {
            case float f:
                Check(f);
                break;
            case double d:
                Check(d);
                break;
            case int n:
                Check(n);
                break;
            case Vec2 v2:
                Check(v2.X);
                Check(v2.Y);
                break;
            case Vec3 v3:
                Check(v3.X);
                Check(v3.Y);
                Check(v3.Z);
                break;
            case Vector4 v4:
                Check(v4.X);
                Check(v4.Y);
                Check(v4.Z);
                Check(v4.W);
                break;
            case IList list:
                foreach (object? item in list)
                {
                    CheckRange(item, range, ctx);
                }

                break;
        }

        void Check(double x)
        {
            // Both ends are allowed. The test is a negated "inside" so that NaN, for which both
            // comparisons are false, fails as well.
            if (!(x >= range.Min && x <= range.Max))
            {
                throw ctx.Fail($"expected {RangeText(range)}, got {x.ToString("G7", CultureInfo.InvariantCulture)}");
            }
        }
    }

    private static string RangeText(SceneRangeAttribute range) =>
        $"a number from {range.Min.ToString("G", CultureInfo.InvariantCulture)} to {range.Max.ToString("G", CultureInfo.InvariantCulture)}";

    private static bool IsList(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Null as the result means the type has no empty value, as for an interface type; BindPlain
    /// turns that into an error when the file wrote null.
    /// </summary>
    private static object? EmptyValue(Type t) =>
        t.IsArray ? Array.CreateInstance(t.GetElementType()!, 0)
        : IsList(t) ? Activator.CreateInstance(t)
        : t == typeof(string) ? ""
        : t == typeof(WiredEvent) ? new WiredEvent()
        : IsPlainData(t) && !t.IsValueType ? Activator.CreateInstance(t)
        : null;

    /// <summary>True when the field's declaration lets it hold null (a nullable annotation, or code without annotations).</summary>
    private static bool MayBeNull(FieldInfo field) => NullableFields.GetOrAdd(field, static f =>
        f.FieldType.IsValueType ? Nullable.GetUnderlyingType(f.FieldType) is not null : new NullabilityInfoContext().Create(f).WriteState != NullabilityState.NotNull);
}
