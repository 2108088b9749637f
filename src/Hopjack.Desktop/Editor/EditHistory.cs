namespace Hopjack.Desktop.Editor;

/// <summary>One edit: the level's text before and after it, and what was selected on either side.</summary>
internal sealed record EditStep(string Label, string Before, string After, int[]? SelectedBefore, int[]? SelectedAfter);

/// <summary>
/// Undo and redo over whole texts: an edit is the text before it and after it, so undoing every step
/// gives back the file as it was opened, character for character. A new edit forgets what was undone.
/// </summary>
internal sealed class EditHistory
{
    private readonly List<EditStep> _done = [];
    private readonly List<EditStep> _undone = [];

    public bool CanUndo => _done.Count > 0;

    public bool CanRedo => _undone.Count > 0;

    public int Count => _done.Count;

    public void Record(EditStep step)
    {
        if (step.Before == step.After)
        {
            return;
        }
        _done.Add(step);
        _undone.Clear();
    }

    /// <summary>The step to take back (its <see cref="EditStep.Before"/> is the text to show), or null.</summary>
    public EditStep? Undo()
    {
        if (_done.Count == 0)
        {
            return null;
        }
        EditStep step = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        _undone.Add(step);
        return step;
    }

    /// <summary>The step to make again (its <see cref="EditStep.After"/> is the text to show), or null.</summary>
    public EditStep? Redo()
    {
        if (_undone.Count == 0)
        {
            return null;
        }
        EditStep step = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        _done.Add(step);
        return step;
    }
}
