namespace Brevalon.Framework.Foundation;

/// <summary>A service that receives its collaborators once, by position.</summary>
public interface IKorConstructible
{
    /// <summary>
    /// Takes the collaborators in <paramref name="deps"/>, each read by position and converted to the interface
    /// the implementation documents for it. A null element stays null; an element of another type raises
    /// <see cref="InvalidCastException"/>; a missing position raises <see cref="IndexOutOfRangeException"/>,
    /// and nothing from the faulty position on is stored.
    /// </summary>
    void Construct(object?[] deps);
}
