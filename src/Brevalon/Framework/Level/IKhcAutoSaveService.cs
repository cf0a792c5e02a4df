using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Level;

/// <summary>Saves the level record, then the user record, when the application quits.</summary>
public interface IKhcAutoSaveService : IKorConstructible, IKorInitializable, IKorNamable
{
}
