/*
 * Parameterless initialisation with a readable flag, implemented by the data asset singleton base.
 */
namespace Brevalon.Framework.Foundation;

public interface IKorInitializable
{
    bool IsInitialized { get; }

    void Initialize();
}
