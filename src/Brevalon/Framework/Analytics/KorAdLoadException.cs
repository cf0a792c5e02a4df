namespace Brevalon.Framework.Analytics;

/// <summary>Why an ad request failed, carried in <see cref="KorAdShowResult.Exception"/>.</summary>
public class KorAdLoadException : Exception
{
    public KorAdLoadException() { }

    public KorAdLoadException(string message) : base(message) { }

    public KorAdLoadException(string message, Exception innerException) : base(message, innerException) { }
}
