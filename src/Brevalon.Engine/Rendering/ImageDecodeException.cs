namespace Brevalon.Engine;

/// <summary>An image that is not a picture we read, or one larger than the caps allow.</summary>
public sealed class ImageDecodeException(string message, Exception? inner = null) : Exception(message, inner);
