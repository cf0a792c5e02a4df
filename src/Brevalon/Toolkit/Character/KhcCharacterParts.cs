using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

// The lookup the kit's controllers share for their collaborators: on the object itself, else on its children.
internal static class KhcCharacterParts
{
    public static T? Find<T>(Component owner) where T : class
        => owner.GetComponent<T>() ?? owner.GetComponentInChildren<T>();
}
