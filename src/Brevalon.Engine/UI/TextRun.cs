namespace Brevalon.Engine;

/// <summary>A piece of a label's text in one colour and size; <see cref="LineBreak"/> runs end a line.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool LineBreak = false);
