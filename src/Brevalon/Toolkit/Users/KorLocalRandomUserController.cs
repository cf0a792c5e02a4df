using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Users;

/// <summary>Avatars from a local list of pictures (texture paths in the content folder), one per pass.</summary>
public class KorLocalRandomUserController : Behaviour
{
    /// <summary>The pictures to pick from: texture files relative to the content folder.</summary>
    public List<string> avatars = new();

    /// <summary>Set to stop the running routine; cleared when a routine starts.</summary>
    public bool IsGetRandomUserPictureCoroutineCancelled { get; set; }

    /// <summary>
    /// A routine that hands <paramref name="onGet"/> a randomly picked avatar at once and then one more
    /// every <paramref name="waitSeconds"/> seconds (game time) until cancelled; -1 means no timed wait, one
    /// pick a frame. <paramref name="onError"/> is not used. An empty <see cref="avatars"/> list ends it
    /// with a warning.
    /// </summary>
    public virtual IEnumerator GetRandomUserPictureCoroutine(Action<string> onGet, Action<string>? onError, float waitSeconds)
    {
        ArgumentNullException.ThrowIfNull(onGet);
        return Passes(onGet, waitSeconds);
    }

    private IEnumerator Passes(Action<string> onGet, float waitSeconds)
    {
        IsGetRandomUserPictureCoroutineCancelled = false;
        for (bool first = true; ; first = false)
        {
            if (!first)
            {
                // With no timed wait, hand control back for a frame so that a pass never repeats within one frame.
                yield return waitSeconds == -1f || waitSeconds <= 0f ? null : new WaitForSeconds(waitSeconds);
            }
            if (IsGetRandomUserPictureCoroutineCancelled) yield break;
            if (avatars.Count == 0)
            {
                Log.Warning($"[{nameof(KorLocalRandomUserController)}] '{SceneObject.GetPath()}' has no avatars to pick from.", this);
                yield break;
            }
            onGet(avatars[KorUsersRandom.Next(0, avatars.Count)]);
            if (IsGetRandomUserPictureCoroutineCancelled) yield break;
        }
    }
}
