using System.Globalization;
using Orebound.Engine.Diagnostics;
using Orebound.Tools.Mines;

namespace Orebound.Tools;

/// <summary>
/// Shows how far a mine is: on a terminal one line that counts up; into a log or a pipe one line every 10%.
/// </summary>
internal sealed class ConsoleProgress
{
    private readonly TextWriter _out;
    private readonly bool _interactive;
    private string? _mine;
    private long _shown = -1;

    public ConsoleProgress(TextWriter output, bool interactive)
    {
        _out = output;
        _interactive = interactive;
    }

    public void Report(string mine, long done, long total)
    {
        if (mine != _mine)
        {
            _mine = mine;
            _shown = -1;
        }
        var percent = total == 0 ? 100 : done * 100 / total;
        var step = _interactive ? percent : percent / 10 * 10;
        if (step == _shown)
        {
            return;
        }
        _shown = step;
        var line = string.Create(CultureInfo.InvariantCulture, $"mine '{Printable.Escape(mine)}': {step}% ({done:N0} of {total:N0} cells)");
        if (_interactive)
        {
            _out.Write("\r" + line + (done >= total ? Environment.NewLine : ""));
        }
        else
        {
            _out.WriteLine(line);
        }
    }
}
