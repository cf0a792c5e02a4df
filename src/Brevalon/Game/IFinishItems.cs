using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>The finish reveal at the sofa.</summary>
public interface IFinishItems
{
    /// <summary>The point the finish camera follows and looks at.</summary>
    Transform FinishItem { get; set; }
}
