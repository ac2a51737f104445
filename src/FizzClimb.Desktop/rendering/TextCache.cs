using FizzClimb.platform;

namespace FizzClimb.Desktop.rendering;

/// <summary>
/// Each label's laid-out text, rebuilt only when the label's text changes. Runs of labels not drawn for a while
/// are forgotten and kept for reuse, so a label shown for the first time allocates nothing.
/// </summary>
internal sealed class TextCache
{
    private const int ForgetAfterDraws = 600;

    private readonly SeenStates<TextLabel, TextRun> _runs = new(64);
    private int _draws;

    /// <summary>Counts a drawn frame; now and then forgets the runs of labels long unseen.</summary>
    public void EndFrame()
    {
        _draws++;
        if (_draws % ForgetAfterDraws == 0) _runs.ForgetUnseen(_draws, ForgetAfterDraws);
    }

    public TextRun Run(TextLabel label, GameFont font)
    {
        var run = _runs.Get(label, _draws, out bool fresh);
        if (fresh)
        {
            run.version = -1;
            run.text = null;
        }
        var text = label.text;
        if (run.version != label.version || !ReferenceEquals(run.text, text))
        {
            run.Build(text, font);
            run.version = label.version;
        }
        return run;
    }
}
