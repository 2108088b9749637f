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
        lock (_line)
        {
            if (value == '\n')
            {
                log.Write(_line.ToString().TrimEnd('\r'));
                _line.Clear();
            }
            else
            {
                _line.Append(value);
            }
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }

        foreach (char c in value)
        {
            Write(c);
        }
    }

    public override void Flush() => inner.Flush();
}
