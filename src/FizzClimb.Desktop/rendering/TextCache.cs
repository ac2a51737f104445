using FizzClimb.platform;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Each label's laid-out text, rebuilt only when the label's text changes. Runs of labels not drawn for a while
/// are forgotten and kept for reuse, so a label shown for the first time allocates nothing.
/// </summary>
internal sealed class TextCache
{
    private const int ForgetAfterDraws = 600;

    private readonly Dictionary<TextLabel, TextRun> _runs = new(64);
    private readonly List<TextLabel> _forget = new(16);
    private readonly Stack<TextRun> _spareRuns = SpareRuns(64);
    private int _draws;

    /// <summary>Counts a drawn frame; now and then forgets the runs of labels long unseen.</summary>
    public void EndFrame()
    {
        _draws++;
        if (_draws % ForgetAfterDraws == 0) ForgetOldRuns();
    }

    public TextRun Run(TextLabel label, GameFont font)
    {
        if (!_runs.TryGetValue(label, out var run))
        {
            run = _spareRuns.Count > 0 ? _spareRuns.Pop() : new TextRun();
            run.version = -1;
            run.text = null;
            _runs.Add(label, run);
        }
        var text = label.text;
        if (run.version != label.version || !ReferenceEquals(run.text, text))
        {
            run.Build(text, font);
            run.version = label.version;
        }
        run.lastSeen = _draws;
        return run;
    }


    private void ForgetOldRuns()
    {
        _forget.Clear();
        foreach (var pair in _runs)
            if (_draws - pair.Value.lastSeen > ForgetAfterDraws) _forget.Add(pair.Key);
        for (int i = 0; i < _forget.Count; i++)
            if (_runs.Remove(_forget[i], out var run)) _spareRuns.Push(run);
        _forget.Clear();
    }

    private static Stack<TextRun> SpareRuns(int n)
    {
        var stack = new Stack<TextRun>(n);
        for (int i = 0; i < n; i++) stack.Push(new TextRun());
        return stack;
    }

}
