namespace Hopjack.Desktop.Editor;

/// <summary>A template the palette offers, under its section.</summary>
internal sealed record PaletteEntry(string Section, string Template, PieceLook Look)
{
    public const string Guards = "Guards";
    public const string Props = "Props";
    public const string Grounds = "Ground";
    public const string Start = "Start";

    /// <summary>
    /// What can be placed: every guard kind (hatted or not) that fights (a base without a weapon is left
    /// out), each prop and piece of ground that is drawn, and the creature's start, read from the
    /// templates so that a new kind or prop made as data shows up here.
    /// </summary>
    public static List<PaletteEntry> From(TemplateCatalog catalog)
    {
        var entries = new List<PaletteEntry>();
        foreach (string name in catalog.Names())
        {
            if (catalog.Template(name) is null)
            {
                continue;
            }
            // Seen as the copy placing it makes.
            PieceLook look = catalog.Look(JsonText.Parse($"{{ \"template\": {JsonText.Quote(name)} }}"));
            string? section = look.Kind switch
            {
                PieceKind.Npc when !name.EndsWith("Base", StringComparison.Ordinal) => Guards,
                PieceKind.Solid when look.Visible => Props,
                PieceKind.Ground when look.Visible => Grounds,
                PieceKind.Start => Start,
                _ => null,
            };
            if (section is not null)
            {
                entries.Add(new PaletteEntry(section, name, look));
            }
        }
        string[] order = [Guards, Props, Grounds, Start];
        return [.. entries.OrderBy(e => Array.IndexOf(order, e.Section)).ThenBy(e => e.Template, StringComparer.Ordinal)];
    }

    /// <summary>The other of a kind's pair with and without a hat (<c>NpcGunner</c> and <c>NpcGunnerHat</c>), when there is one.</summary>
    public static string? HatPair(string template, TemplateCatalog catalog)
    {
        string other = template.EndsWith("Hat", StringComparison.Ordinal) ? template[..^3] : template + "Hat";
        return catalog.Template(other) is not null ? other : null;
    }
}
