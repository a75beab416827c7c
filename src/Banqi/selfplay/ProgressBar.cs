namespace Banqi.SelfPlay;

/// <summary>A one-line bar redrawn in place; only for a terminal.</summary>
public sealed class ProgressBar(TextWriter output, int total)
{
    private const int Width = 30;
    private int _shown = -1;
    private bool _ended;

    public void Show(int done)
    {
        int filled = total <= 0 ? Width : done * Width / total;
        if (filled == _shown && done != total) return;
        _shown = filled;
        output.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total}");
        if (done >= total && !_ended) { _ended = true; output.WriteLine(); }
        output.Flush();
    }

    /// <summary>Ends the bar's line when a run stops before its last match.</summary>
    public void Finish()
    {
        if (_shown < 0 || _ended) return;
        _ended = true;
        output.WriteLine();
    }
}
