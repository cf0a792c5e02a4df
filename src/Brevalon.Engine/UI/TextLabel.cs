namespace Brevalon.Engine;

/// <summary>
/// A UI text in the shipped font: size in canvas units, colour, alignment in its rectangle, and the rich-text
/// colour and size tags (see <see cref="RichText"/>) when <see cref="richText"/> is on. Lines break at line
/// feeds and, when <see cref="wordWrap"/> is on, where a word would cross the rectangle's right edge.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string text = string.Empty;
    [AuthoredRange(0, 2000)]
    public float fontSize = 48f;
    public TextAlignment alignment = TextAlignment.Center;
    public bool richText = true;
    public bool wordWrap = true;

    /// <summary>A drop shadow behind the glyphs, so that text reads over a bright scene (clear: none).</summary>
    public Color shadowColor = Color.Clear;

    /// <summary>Offset of the shadow in canvas units (Y up).</summary>
    public System.Numerics.Vector2 shadowOffset = new(4f, -4f);

    private readonly List<TextRun> _runs = new();
    private string? _parsedText;
    private Color _parsedColor;
    private float _parsedSize;
    private bool _parsedRich;

    public TextLabel() => raycastTarget = false;

    public string Text { get => text; set => text = value ?? string.Empty; }

    /// <summary>The text cut into coloured, sized runs (cached until the text, colour or size changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_parsedText != text || _parsedColor != color || _parsedSize != fontSize || _parsedRich != richText)
            {
                RichText.Parse(text ?? string.Empty, color, fontSize, richText, _runs);
                _parsedText = text;
                _parsedColor = color;
                _parsedSize = fontSize;
                _parsedRich = richText;
            }
            return _runs;
        }
    }

    /// <summary>The text as shown, without tags.</summary>
    public string PlainText => RichText.Strip(text ?? string.Empty);
}
