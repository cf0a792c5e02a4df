namespace Brevalon.Autoplay;

/// <summary>How the <see cref="Autoplayer"/> plays each chair.</summary>
public enum AutoplayMode
{
    /// <summary>Turns the chair until the predicted path lands on the next seat, then lets go.</summary>
    Aim,

    /// <summary>Never touches the screen: every chair launches when its countdown runs out, with no power.</summary>
    NeverTouch,

    /// <summary>Turns the chair as far left as it goes, then lets go.</summary>
    HardLeft,

    /// <summary>Turns the chair as far right as it goes, then lets go.</summary>
    HardRight,
}
