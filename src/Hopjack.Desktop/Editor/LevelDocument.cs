namespace Hopjack.Desktop.Editor;

/// <summary>
/// An object of the level as the editor shows it: where it stands in the world, how it is turned about
/// the vertical, its size, what it is, and where it sits in the file (<see cref="Path"/>: its index among
/// the level's objects, then among the children of each group on the way).
/// </summary>
internal sealed record LevelObject
{
    public required IReadOnlyList<int> Path { get; init; }
    public required JsonNode Node { get; init; }
    public string? Name { get; init; }
    public string? Template { get; init; }
    public required PieceLook Look { get; init; }
    /// <summary>The position of the group it sits in (zero at the top level).</summary>
    public Vec3 Offset { get; init; }
    public Vec3 LocalPosition { get; init; }
    /// <summary>Degrees about the vertical (the y of the Euler angles).</summary>
    public float Yaw { get; init; }
    public Vec3 Scale { get; init; } = Vector3.One;

    public Vec3 Position => Offset + LocalPosition;

    public PieceKind Kind => Look.Kind;

    /// <summary>Guards, props and the creature's start: what the editor moves, turns, copies and removes.</summary>
    public bool Editable => Kind is PieceKind.Npc or PieceKind.Solid or PieceKind.Start or PieceKind.Ground;

    public string Label => Name ?? Template ?? "object";

    /// <summary>The box it fills in the world, turned by its yaw (null when it has no box).</summary>
    public (Vec3 Center, Vec3 Size)? Box => Look.BoxSize is { } size
        ? (Position + Look.BoxCenter * Scale, size * Scale)
        : null;

    /// <summary>Its footprint on the ground, as the axis-aligned rectangle around its turned box.</summary>
    public (Vec2 Min, Vec2 Max)? Footprint
    {
        get
        {
            if (Box is not { } box)
            {
                return null;
            }
            float r = Yaw * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            float hx = (box.Size.X * c + box.Size.Z * s) / 2f, hz = (box.Size.X * s + box.Size.Z * c) / 2f;
            return (new Vec2(box.Center.X - hx, box.Center.Z - hz), new Vec2(box.Center.X + hx, box.Center.Z + hz));
        }
    }
}

/// <summary>
/// A level file open in the editor: its text, exactly as it will be saved, and the objects read from it.
/// Every edit makes a new text from the old one by changing only the values it touches (<see cref="TextSurgery"/>),
/// then reads the objects again, so what the editor shows is always what the file says.
/// </summary>
internal sealed class LevelDocument
{
    private readonly TemplateCatalog _templates;

    public LevelDocument(string text, TemplateCatalog templates)
    {
        _templates = templates;
        Text = text;
        Root = JsonText.Parse(text);
        if (Root.Kind != JsonKind.Object || Root["objects"] is not { Kind: JsonKind.Array } objects)
        {
            throw new JsonTextException("expected a JSON object with \"objects\"");
        }
        ObjectsArray = objects;
        Objects = Read();
    }

    public string Text { get; }

    public JsonNode Root { get; }

    public JsonNode ObjectsArray { get; }

    public IReadOnlyList<LevelObject> Objects { get; }

    public TemplateCatalog Templates => _templates;

    /// <summary>The object at <paramref name="path"/>, or null when there is none there now.</summary>
    public LevelObject? At(IReadOnlyList<int>? path) => path is null ? null : Objects.FirstOrDefault(o => o.Path.SequenceEqual(path));

    /// <summary>The level's star thresholds: the seconds and the hits of a three-star win.</summary>
    public (float? Seconds, float? Hits) Stars
    {
        get
        {
            JsonNode? stars = LevelController()?["components"]?["LevelController"]?["_stars"];
            return ((float?)stars?["_seconds"]?.AsNumber, (float?)stars?["_hits"]?.AsNumber);
        }
    }

    /// <summary>The object holding the level's <c>LevelController</c>.</summary>
    public JsonNode? LevelController() => ObjectsArray.Items.FirstOrDefault(o => o["components"]?["LevelController"] is not null);

    private List<LevelObject> Read()
    {
        var list = new List<LevelObject>();
        JsonNode? local = Root["templates"];
        for (int i = 0; i < ObjectsArray.Items.Count; i++)
        {
            ReadObject(ObjectsArray.Items[i], [i], Vector3.Zero, local, list);
        }
        return list;
    }

    private void ReadObject(JsonNode node, int[] path, Vec3 offset, JsonNode? local, List<LevelObject> list)
    {
        if (node.Kind != JsonKind.Object)
        {
            return;
        }
        float[]? rotation = node["rotation"]?.Numbers();
        float yaw = rotation switch
        {
            [_, float y, _] => y,
            [float x, float y, float z, float w] => YawOf(new Quat(x, y, z, w)),
            _ => 0f,
        };
        var obj = new LevelObject
        {
            Path = path,
            Node = node,
            Name = node["name"]?.AsString,
            Template = node["template"]?.AsString,
            Look = _templates.Look(node, local),
            Offset = offset,
            LocalPosition = TemplateCatalog.Vector(node["position"]) ?? Vector3.Zero,
            Yaw = yaw,
            Scale = TemplateCatalog.Vector(node["scale"]) ?? Vector3.One,
        };
        list.Add(obj);

        // The children of a plain group (no template, not turned or scaled) are the level's own objects;
        // those of a copy of a template are overrides of the template's parts.
        bool group = obj.Template is null && rotation is null && node["scale"] is null;
        if (group && node["children"] is { Kind: JsonKind.Array } children)
        {
            for (int i = 0; i < children.Items.Count; i++)
            {
                ReadObject(children.Items[i], [.. path, i], obj.Position, local, list);
            }
        }
    }

    private static float YawOf(Quat q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    /// <summary>The array holding the object at <paramref name="path"/> (the level's objects or a group's children).</summary>
    public JsonNode ArrayOf(IReadOnlyList<int> path)
    {
        JsonNode array = ObjectsArray;
        for (int i = 0; i < path.Count - 1; i++)
        {
            array = array.Items[path[i]]["children"]!;
        }
        return array;
    }
}
