using System.Text.Json;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Where a value is being read from: the file, the object path and the field, for error messages, and
/// the objects references may name. Handed to custom value converters.
/// </summary>
public sealed class SceneReadContext
{
    // The object path and the field name are put together only when asked for (an error message): every
    // copy of a template reads its fields through contexts, and most never fail.
    private readonly string _fieldName;
    private readonly string _fieldPrefix;
    private readonly SceneReadContext? _itemOf;
    private readonly SceneReadContext? _prefixOf;
    private readonly int _itemIndex;
    private string? _objectPath;
    private string? _field;

    internal SceneReadContext(AssetLibrary assets, BuildScope? scope, string file, string? objectPath, GameObject? self = null, string field = "")
        : this(assets, scope, file, objectPath, self, field, "", null, null, 0)
    {
    }

    private SceneReadContext(AssetLibrary assets, BuildScope? scope, string file, string? objectPath, GameObject? self, string field, string fieldPrefix, SceneReadContext? prefixOf, SceneReadContext? itemOf, int itemIndex)
    {
        Assets = assets;
        Scope = scope;
        File = file;
        _objectPath = objectPath;
        Self = self;
        _fieldName = field;
        _fieldPrefix = fieldPrefix;
        _prefixOf = prefixOf;
        _itemOf = itemOf;
        _itemIndex = itemIndex;
    }

    /// <summary>The project's assets (layers, tags, templates, data assets).</summary>
    public AssetLibrary Assets { get; }

    /// <summary>The file being read.</summary>
    public string File { get; }

    /// <summary>The path of the object whose field is read.</summary>
    public string ObjectPath => _objectPath ??= Self?.Path ?? "";

    /// <summary>The field being read ("Component.field").</summary>
    public string Field => _field ??= MakeField();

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

    /// <summary>
    /// The context of the field "prefix.field", the prefix being <paramref name="prefix"/> or the field of
    /// <paramref name="prefixOf"/> (just <paramref name="field"/> when the prefix is empty).
    /// </summary>
    internal SceneReadContext WithField(string field, SceneDocumentInfo? document = null, string prefix = "", SceneReadContext? prefixOf = null) =>
        new(Assets, Scope, document?.File ?? File, _objectPath, Self, field, prefix, prefixOf, null, 0) { Document = document ?? Document, Builder = Builder };

    /// <summary>The context of item <paramref name="index"/> of the list this context reads ("field[index]").</summary>
    internal SceneReadContext WithItem(int index) =>
        new(Assets, Scope, File, _objectPath, Self, "", "", null, this, index) { Document = Document, Builder = Builder };

    private string MakeField()
    {
        if (_itemOf is not null)
        {
            return $"{_itemOf.Field}[{_itemIndex}]";
        }

        string prefix = _prefixOf?.Field ?? _fieldPrefix;
        return prefix.Length == 0 ? _fieldName : $"{prefix}.{_fieldName}";
    }
}
