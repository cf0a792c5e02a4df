using Brevalon.Framework.Foundation;

namespace Brevalon.Framework.Analytics;

/// <summary>Reports each level's success or fail to analytics. Nothing beyond the service interfaces.</summary>
public interface IKhcLevelAnalyticsService : IKorConstructible, IKorInitializable, IKorNamable
{
}
