using System.Text.Json;

namespace Hopjack.Platform.Scenes;

/// <summary>A field value as written in a file, with the file it was written in (references resolve there).</summary>
internal readonly record struct FieldSpec(string Name, JsonElement Value, SceneDocumentInfo Source);
