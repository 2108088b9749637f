using System.Text;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Standard error as the host writes to it: every line goes to the terminal as before and, whole, to
/// the game's log. Any thread may write; a line is logged when its end is written.
/// </summary>
internal sealed class LoggedWriter(TextWriter inner, HostLog log) : TextWriter
{
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        inner.Write(value);
        Log(value);
    }

    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }

        // The terminal gets the text in one piece (standard error writes through at once).
        inner.Write(value);
        foreach (char c in value)
        {
            Log(c);
        }
    }

    public override void WriteLine(string? value)
    {
        inner.WriteLine(value);
        foreach (char c in value ?? "")
        {
            Log(c);
        }

        Log('\n');
    }

    public override void Flush() => inner.Flush();

    private void Log(char c)
    {
        lock (_line)
        {
            if (c == '\n')
            {
                log.Write(_line.ToString().TrimEnd('\r'));
                _line.Clear();
            }
            else
            {
                _line.Append(c);
            }
        }
    }
}
