namespace Brevalon.Framework.Foundation;

/// <summary>Initialised with one value. Declared for the library's users; nothing here implements it.</summary>
public interface IKorInitializable<in T>
{
    bool IsInitialized { get; }

    void Initialize(T value);
}
