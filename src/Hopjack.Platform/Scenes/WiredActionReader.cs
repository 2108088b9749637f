/*
 * Turns a JSON array into typed action objects, in file order. Each item passes through the same
 * steps: its "action" name picks a type, an instance gets its defaults, the remaining properties
 * are bound onto it, and the result is validated. The first bad item throws, so a caller gets the
 * whole array or nothing.
 */
using System.Text.Json;
using Hopjack.Platform.Core;
using Hopjack.Platform.Core.Wiring;

namespace Hopjack.Platform.Scenes;

/// <summary>Reads the listeners of a <see cref="WiredEvent"/>: an array of {"action": "Name", ...fields}.</summary>
internal static class WiredActionReader
{
    /// <summary>
    /// Names match by exact case. The keys also form the list in the unknown-action message, and
    /// each type needs a public parameterless constructor for Activator.
    /// </summary>
    private static readonly Dictionary<string, Type> Actions = new(StringComparer.Ordinal)
    {
        ["PlaySound"] = typeof(PlaySoundAction),
        ["SpawnEffect"] = typeof(SpawnEffectAction),
        ["SetActive"] = typeof(SetActiveAction),
        ["SetTrigger"] = typeof(SetTriggerAction),
        ["Call"] = typeof(CallAction),
    };

    public static WiredAction[] Read(JsonElement v, SceneReadContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Expected("an array of actions, e.g. [{\"action\": \"PlaySound\", \"sound\": \"hit\"}]", v);
        }

        var list = new List<WiredAction>();
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // Counted before any check, so an error in the third item names "field[2]".
            SceneReadContext ictx = ctx.WithItem(i++);
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("action", out JsonElement name) || name.ValueKind != JsonValueKind.String)
            {
                throw ictx.Expected("an object with \"action\"", e);
            }

            if (!Actions.TryGetValue(name.GetString()!, out Type? type))
            {
                throw ictx.Fail($"unknown action '{name.GetString()}'; actions are {string.Join(", ", Actions.Keys)}");
            }

            var action = (WiredAction)Activator.CreateInstance(type)!;
            action.Owner = ctx.Self?.Engine ?? ctx.Builder?.Engine;
            // Set before binding, which runs later and so has the last word on the field.
            if (action is SpawnEffectAction spawn && ctx.Self is not null)
            {
                spawn.at = ctx.Self.Node;
            }

            var fields = new List<FieldSpec>();
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (p.Name != "action")
                {
                    fields.Add(new FieldSpec(p.Name, p.Value, ictx.Document ?? new SceneDocumentInfo(ctx.File)));
                }
            }

            // With the item as prefix, a bad "sound" is reported as "field[2].sound".
            FieldBinder.BindPlain(action, fields, ictx, prefixOf: ictx);
            // Needs the bound values; the sound lookup runs only when Validate finds nothing.
            string? problem = action.Validate() ?? (action is PlaySoundAction play ? ctx.Assets.FindSoundProblem(play.sound) : null);
            if (problem is not null)
            {
                throw ictx.Fail(problem);
            }

            // Outside a build there is no Builder, so no pooled copy is requested.
            if (action is SpawnEffectAction { template: { } effect } wanted)
            {
                ctx.Builder?.WantPooled(effect, 1);

                // The node an attached copy hangs from has its place ready, so the spawn in play adds none.
                if (wanted.attach)
                {
                    wanted.at?.ReserveChildren(1);
                }
            }

            list.Add(action);
        }

        return [.. list];
    }
}
