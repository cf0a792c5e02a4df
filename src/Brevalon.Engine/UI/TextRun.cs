namespace Brevalon.Engine;

/// <summary>
/// A piece of a label's text in one colour, size and style; <see cref="LineBreak"/> runs end a line.
/// <see cref="Bold"/> and <see cref="Italic"/> come from <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>.
/// </summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool LineBreak = false, bool Bold = false, bool Italic = false);
