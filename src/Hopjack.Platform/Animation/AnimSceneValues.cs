using System.Runtime.CompilerServices;
using System.Text.Json;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Animation;

/// <summary>
/// Reads <see cref="AnimStateMachineAsset"/> fields of scene data from the machine's name, loading it
/// (and its clips) while the scene is built, so a broken animation file stops the load before
/// anything of the scene runs.
/// </summary>
internal static class AnimSceneValues
{
#pragma warning disable CA2255 // The converter must be known before the first scene file is read, whoever loads it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneValueConverters.Register(Read);

    private static AnimStateMachineAsset Read(JsonElement value, SceneReadContext ctx)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw ctx.Expected("the name of a state machine in assets/animation", value);
        }
        try
        {
            return AnimationLibrary.For(ctx.Assets).GetMachine(value.GetString()!);
        }
        catch (SceneDataException e)
        {
            throw ctx.Fail(e.Message);
        }
    }
}
