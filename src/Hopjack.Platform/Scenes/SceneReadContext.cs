using System.Text.Json;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Where a value is being read from: the file, the object path and the field, for error messages, and
/// the objects references may name. Handed to custom value converters.
/// </summary>
public sealed class SceneReadContext
{
    internal SceneReadContext(AssetLibrary assets, BuildScope? scope, string file, string objectPath, GameObject? self = null, string field = "")
    {
        Assets = assets;
        Scope = scope;
        File = file;
        ObjectPath = objectPath;
        Self = self;
        Field = field;
    }

    /// <summary>The project's assets (layers, tags, templates, data assets).</summary>
    public AssetLibrary Assets { get; }

    /// <summary>The file being read.</summary>
    public string File { get; }

    /// <summary>The path of the object whose field is read.</summary>
    public string ObjectPath { get; }

    /// <summary>The field being read ("Component.field").</summary>
    public string Field { get; }

    internal BuildScope? Scope { get; }

    internal GameObject? Self { get; }

    internal SceneDocumentInfo? Document { get; init; }

    /// <summary>The build reading the value, which checks the templates it names; null outside a build.</summary>
    internal SceneBuilder? Builder { get; init; }

    /// <summary>An error at the current place: "expected ..." in <paramref name="problem"/>.</summary>
    public SceneDataException Fail(string problem) => new(File, ObjectPath, Field, problem);

    /// <summary>An error saying what was expected and what the file holds.</summary>
    public SceneDataException Expected(string what, JsonElement got) => Fail($"expected {what}, got {SceneFileParser.Describe(got)}");

    /// <summary>Reads a nested value of <paramref name="type"/> with the engine's converters.</summary>
    public object? Read(JsonElement value, Type type) => FieldBinder.ReadValue(value, type, this);

    internal SceneReadContext WithField(string field, SceneDocumentInfo? document = null) =>
        new(Assets, Scope, document?.File ?? File, ObjectPath, Self, field) { Document = document ?? Document, Builder = Builder };
}
