using System.Text;

namespace LiveWallpaper.App.Scripting;

/// <summary>
/// Reads lines (ended by \n, \r or \r\n, like <see cref="TextReader.ReadLine"/>) without ever holding
/// more than a bounded amount of one: a line is refused as soon as it grows past the limit, and the
/// rest of it is skipped as it arrives, so input without newlines costs no more memory than a full line.
/// </summary>
public sealed class BoundedLineReader
{
    private readonly TextReader reader;
    private readonly int maxLength;
    private readonly char[] buffer = new char[4096];
    private readonly StringBuilder line = new();
    private int position;
    private int count;
    private bool skipping;
    private bool afterCarriageReturn;
    private bool ended;

    private readonly Func<bool>? stop;

    /// <param name="stop">Asked after every block read: true ends the input there (a closed channel).</param>
    public BoundedLineReader(TextReader reader, int maxLength, Func<bool>? stop = null)
    {
        this.stop = stop;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        this.reader = reader ?? throw new ArgumentNullException(nameof(reader));
        this.maxLength = maxLength;
    }

    /// <summary>Characters read so far, refused and skipped ones included.</summary>
    public long CharactersRead { get; private set; }

    /// <summary>
    /// The next line: answers false at the end of the input. A line longer than the limit comes back
    /// at once, when its first character past the limit arrives, with <paramref name="overlong"/> set
    /// and <paramref name="text"/> null; its remainder, up to its newline, is skipped.
    /// </summary>
    public bool TryReadLine(out string? text, out bool overlong)
    {
        text = null;
        overlong = false;
        line.Clear();
        bool any = false;
        while (true)
        {
            if (position == count)
            {
                if (ended) break;
                if (stop != null && stop())
                {
                    // A line cut short by the stop is not a line.
                    ended = true;
                    return false;
                }
                count = reader.Read(buffer, 0, buffer.Length);
                position = 0;
                if (count <= 0)
                {
                    count = 0;
                    ended = true;
                    break;
                }
                CharactersRead += count;
            }
            char c = buffer[position++];
            if (afterCarriageReturn)
            {
                afterCarriageReturn = false;
                if (c == '\n') continue;
            }
            if (c is '\n' or '\r')
            {
                afterCarriageReturn = c == '\r';
                if (skipping)
                {
                    skipping = false;
                    continue;
                }
                text = line.ToString();
                return true;
            }
            if (skipping) continue;
            any = true;
            if (line.Length == maxLength)
            {
                skipping = true;
                overlong = true;
                line.Clear();
                return true;
            }
            line.Append(c);
        }
        if (skipping || !any) return false;
        text = line.ToString();
        return true;
    }
}
