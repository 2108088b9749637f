/*
 * Turns scene text into a tree of nodes by recursive descent and formats numbers and strings for
 * writing back. Parse drives one private reader whose position all its methods share: Value looks
 * at one character and picks a method, and Object and Array call Value again for what they hold.
 * Spacing and comments are skipped between tokens, so they never fall at the edges of a node's
 * span. The first mistake throws a JsonTextException with a line number, and no partial tree is
 * returned. Callers then walk the tree by name through the indexer and the As properties, which
 * give null on a mismatch.
 */
using System.Globalization;
using System.Text;

namespace Hopjack.Desktop.Editor;

/// <summary>The kind of a value in a scene file.</summary>
internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>A member of an object: its name and where its name starts in the text.</summary>
internal sealed record JsonMember(string Name, int NameStart, JsonNode Value);

/// <summary>
/// A value of a scene file with the span of text it was read from, so that an edit can replace one
/// value and leave every other character of the file (comments, spacing, order, members the editor
/// does not know) as it was.
/// </summary>
internal sealed class JsonNode
{
    public JsonNode(JsonKind kind, int start)
    {
        // End stays 0 until the reader has passed the value, so a span is only usable once parsing
        // of that value has finished.
        Kind = kind;
        Start = start;
    }

    public JsonKind Kind { get; }

    /// <summary>The first character of the value.</summary>
    public int Start { get; }

    /// <summary>One past the last character of the value.</summary>
    public int End { get; set; }

    public List<JsonMember> Members { get; } = [];

    /// <summary>
    /// Filled only for arrays, as Members is only for objects; on other kinds both stay empty, so
    /// lookups and loops need no kind check first.
    /// </summary>
    public List<JsonNode> Items { get; } = [];

    /// <summary>
    /// The decoded characters, without quotes or escapes, so its length can differ from End -
    /// Start, which covers the quoted source.
    /// </summary>
    public string? Text { get; set; }

    public double Number { get; set; }

    public JsonNode? this[string name]
    {
        get
        {
            // The last of two equal names wins, as it does when the game reads the file.
            for (int i = Members.Count - 1; i >= 0; i--)
            {
                if (Members[i].Name == name)
                {
                    return Members[i].Value;
                }
            }
            // Null means the name is absent or this is not an object, which lets callers chain
            // lookups with ?. down an uncertain path. A member written as null comes back as a
            // node of kind Null instead.
            return null;
        }
    }

    /// <summary>
    /// Searches backwards like the indexer, so with duplicate names both speak of the same member;
    /// use this one when the place of the name matters too.
    /// </summary>
    public JsonMember? Member(string name)
    {
        for (int i = Members.Count - 1; i >= 0; i--)
        {
            if (Members[i].Name == name)
            {
                return Members[i];
            }
        }
        return null;
    }

    /// <summary>The numbers of an array of numbers, or null when it is not one.</summary>
    public float[]? Numbers()
    {
        if (Kind != JsonKind.Array)
        {
            return null;
        }
        // An empty array gives an empty result, not null; one item of another kind rejects the
        // whole array.
        float[] numbers = new float[Items.Count];
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i].Kind != JsonKind.Number)
            {
                return null;
            }
            numbers[i] = (float)Items[i].Number;
        }
        return numbers;
    }

    public string? AsString => Kind == JsonKind.String ? Text : null;

    /// <summary>
    /// Number is 0 on a node that is not a number, so the kind is checked to tell a written 0 from
    /// no number at all.
    /// </summary>
    public double? AsNumber => Kind == JsonKind.Number ? Number : null;

    public bool? AsBool => Kind switch { JsonKind.True => true, JsonKind.False => false, _ => null };
}

/// <summary>A scene file that is not JSON as the game reads it (comments and trailing commas allowed).</summary>
internal sealed class JsonTextException(string message) : Exception(message);

/// <summary>
/// Reads JSON with comments and trailing commas (the scene files' dialect) into <see cref="JsonNode"/>s
/// that remember their place in the text.
/// </summary>
internal sealed class JsonText
{
    private readonly string _text;
    /// <summary>
    /// Index of the next unread character. Each value method is entered with it on the value's
    /// first character and leaves it one past the last, which is what Start and End record.
    /// </summary>
    private int _at;

    private JsonText(string text) => _text = text;

    public static JsonNode Parse(string text)
    {
        var reader = new JsonText(text);
        reader.SkipSpace();
        JsonNode root = reader.Value(0);
        reader.SkipSpace();
        // Only one root value is allowed: after "{} 5" the position rests on the 5, short of the
        // length, and the text is refused.
        if (reader._at < text.Length)
        {
            throw reader.Error("unexpected text after the end");
        }
        return root;
    }

    private JsonNode Value(int depth)
    {
        // The root is depth 0 and each container adds one, so a value at depth 201 is refused.
        // This bounds the recursion, since a stack overflow could not be caught.
        if (depth > 200)
        {
            throw Error("nested too deeply");
        }
        if (_at >= _text.Length)
        {
            throw Error("unexpected end of the file");
        }
        char c = _text[_at];
        return c switch
        {
            '{' => Object(depth),
            '[' => Array(depth),
            '"' => StringValue(),
            't' => Word("true", JsonKind.True),
            'f' => Word("false", JsonKind.False),
            'n' => Word("null", JsonKind.Null),
            _ when c == '-' || char.IsAsciiDigit(c) => NumberValue(),
            _ => throw Error($"unexpected '{c}'"),
        };
    }

    private JsonNode Object(int depth)
    {
        var node = new JsonNode(JsonKind.Object, _at);
        _at++;
        while (true)
        {
            SkipSpace();
            // Testing for the closing brace at the top of each round is what admits both "{}" and
            // a trailing comma. "{,}" still fails, because a comma is not the start of a name.
            if (Peek() == '}')
            {
                _at++;
                break;
            }
            if (Peek() != '"')
            {
                throw Error("expected a member name");
            }
            // Taken before the name is read, so it points at the opening quote.
            int nameStart = _at;
            string name = StringValue().Text!;
            SkipSpace();
            Expect(':');
            SkipSpace();
            node.Members.Add(new JsonMember(name, nameStart, Value(depth + 1)));
            SkipSpace();
            if (Peek() == ',')
            {
                _at++;
            }
            else if (Peek() != '}')
            {
                throw Error("expected ',' or '}'");
            }
        }
        node.End = _at;
        return node;
    }

    private JsonNode Array(int depth)
    {
        var node = new JsonNode(JsonKind.Array, _at);
        _at++;
        while (true)
        {
            SkipSpace();
            if (Peek() == ']')
            {
                _at++;
                break;
            }
            // At the end of the text Value throws, so an unclosed array cannot loop forever; "[,]"
            // fails there too, as no value starts with a comma.
            node.Items.Add(Value(depth + 1));
            SkipSpace();
            if (Peek() == ',')
            {
                _at++;
            }
            else if (Peek() != ']')
            {
                throw Error("expected ',' or ']'");
            }
        }
        node.End = _at;
        return node;
    }

    private JsonNode StringValue()
    {
        var node = new JsonNode(JsonKind.String, _at);
        _at++;
        var s = new StringBuilder();
        while (true)
        {
            // A raw line break ends the attempt, so a missing quote is reported on its own line
            // instead of swallowing the rest of the file.
            if (_at >= _text.Length || _text[_at] == '\n')
            {
                throw Error("unterminated string");
            }
            char c = _text[_at++];
            if (c == '"')
            {
                break;
            }
            if (c != '\\')
            {
                s.Append(c);
                continue;
            }
            char e = _at < _text.Length ? _text[_at++] : '\0';
            switch (e)
            {
                case 'n': s.Append('\n'); break;
                case 't': s.Append('\t'); break;
                case 'r': s.Append('\r'); break;
                case 'b': s.Append('\b'); break;
                case 'f': s.Append('\f'); break;
                // Each escape adds one UTF-16 unit, so a character outside the basic plane arrives
                // as two escapes in a row. Too few or non-hex digits fail the guard and reach the
                // default case.
                case 'u' when _at + 4 <= _text.Length && int.TryParse(_text.AsSpan(_at, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                    s.Append((char)code);
                    _at += 4;
                    break;
                case '"' or '\\' or '/': s.Append(e); break;
                default: throw Error("bad escape in a string");
            }
        }
        node.Text = s.ToString();
        node.End = _at;
        return node;
    }

    private JsonNode NumberValue()
    {
        var node = new JsonNode(JsonKind.Number, _at);
        int start = _at;
        // Gathers any run of number-like characters and leaves the judgement to TryParse: "1-2" is
        // taken whole and refused, not split into two values.
        while (_at < _text.Length && (char.IsAsciiDigit(_text[_at]) || _text[_at] is '-' or '+' or '.' or 'e' or 'E'))
        {
            _at++;
        }
        if (!double.TryParse(_text.AsSpan(start, _at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            throw Error("bad number");
        }
        node.Number = value;
        node.End = _at;
        return node;
    }

    private JsonNode Word(string word, JsonKind kind)
    {
        // Near the end of the text the comparison just sees a shorter piece and fails, with no
        // index error. What follows the word is left to the caller: in "[truex]" the array reads
        // true, then refuses the x.
        if (string.CompareOrdinal(_text, _at, word, 0, word.Length) != 0)
        {
            throw Error($"unexpected '{_text[_at]}'");
        }
        var node = new JsonNode(kind, _at);
        _at += word.Length;
        node.End = _at;
        return node;
    }

    /// <summary>
    /// Gives '\0' past the end, so callers can compare without a bounds check and end up in their
    /// own error branches.
    /// </summary>
    private char Peek() => _at < _text.Length ? _text[_at] : '\0';

    private void Expect(char c)
    {
        if (Peek() != c)
        {
            throw Error($"expected '{c}'");
        }
        _at++;
    }

    private void SkipSpace()
    {
        while (_at < _text.Length)
        {
            char c = _text[_at];
            // The byte order mark is named because IsWhiteSpace does not count it as white space.
            if (char.IsWhiteSpace(c) || c == '\uFEFF')
            {
                _at++;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
            {
                // Stops on the line break, which the next round skips as white space.
                while (_at < _text.Length && _text[_at] != '\n')
                {
                    _at++;
                }
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
            {
                int end = _text.IndexOf("*/", _at + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    throw Error("unterminated comment");
                }
                _at = end + 2;
            }
            else
            {
                break;
            }
        }
    }

    private JsonTextException Error(string what)
    {
        // Lines count from 1 and are found by rescanning the text up to the position, a cost paid
        // only when parsing fails.
        int line = 1;
        for (int i = 0; i < _at && i < _text.Length; i++)
        {
            if (_text[i] == '\n')
            {
                line++;
            }
        }
        return new JsonTextException($"line {line}: {what}");
    }

    /// <summary>A number as the scene files write it: invariant, at most three decimals, no trailing zeros.</summary>
    public static string Format(double value)
    {
        double rounded = Math.Round(value, 3);
        // A small negative such as -0.0004 rounds to negative zero, which could print as "-0"; the
        // test swaps in a plain 0. Otherwise 1.23456 gives "1.235" and 2.50 gives "2.5".
        return (rounded == 0 ? 0 : rounded).ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>A string as JSON writes it.</summary>
    public static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
