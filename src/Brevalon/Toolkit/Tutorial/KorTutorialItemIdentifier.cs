using Brevalon.Engine;

namespace Brevalon.Toolkit.Tutorial;

/// <summary>Names a scene object so that a tutorial step can find the item on it by id.</summary>
public class KorTutorialItemIdentifier : Behaviour
{
    [Authored]
    private string id = string.Empty;

    public string Id { get => id; set => id = value ?? string.Empty; }
}
