using System.Text;
using System.Text.Json;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// What every label of a run looked like the last time it was drawn: its text, the pixel size the text
/// was drawn at (after best fit), whether it fit its box, and where it sits in the interface. Written as
/// one JSON object a line (<c>--text-report FILE</c>), so tests can fail on a text that shrank below a
/// readable size or ran out of its box in some language or window size.
/// </summary>
public sealed class TextReport
{
    private readonly Dictionary<Label, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public sealed record Entry(string Path, string Text, float Pixels, bool Fits, float TextHeight, float BoxHeight);

    public IReadOnlyCollection<Entry> Entries => _entries.Values;

    public void Record(Label _label, float _pixels, bool _fits, float _textHeight, float _boxHeight)
    {
        if (_entries.TryGetValue(_label, out var old) && old.Pixels == _pixels && old.Fits == _fits && ReferenceEquals(old.Text, _label.Text)) return;
        _entries[_label] = new Entry(PathOf(_label.Transform), _label.Text, _pixels, _fits, _textHeight, _boxHeight);
    }

    public void Write(string _path)
    {
        var sb = new StringBuilder();
        foreach (var e in _entries.Values)
        {
            sb.AppendLine(JsonSerializer.Serialize(new
            {
                path = e.Path,
                text = e.Text,
                px = MathF.Round(e.Pixels, 2),
                fits = e.Fits,
                textHeight = MathF.Round(e.TextHeight, 1),
                boxHeight = MathF.Round(e.BoxHeight, 1),
            }));
        }
        var full = Path.GetFullPath(_path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, sb.ToString());
    }

    private static string PathOf(Transform _t)
    {
        var names = new List<string>();
        for (Transform? t = _t; t is not null; t = t.Parent) names.Add(t.Entity.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
