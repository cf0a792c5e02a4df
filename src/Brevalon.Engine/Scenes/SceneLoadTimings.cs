namespace Brevalon.Engine;

/// <summary>
/// Where the main-thread time of one scene load went, in milliseconds (see <see cref="SceneManager.LastLoadTimings"/>).
/// A background load's reading and parsing run on a worker and are not counted in <see cref="Total"/>.
/// </summary>
/// <param name="Read">Reading and parsing the file (an immediate load only; zero for a background load).</param>
/// <param name="Describe">Turning the file into checked descriptions, prefab instances copied in.</param>
/// <param name="Bind">Checking and binding every field value and reference.</param>
/// <param name="Build">Creating the objects and their components.</param>
/// <param name="Fields">Setting the bound field values.</param>
/// <param name="Activate">Awake and OnEnable of the new objects, and the teardown of the scenes they replace.</param>
public readonly record struct SceneLoadTimings(double Read, double Describe, double Bind, double Build, double Fields, double Activate)
{
    /// <summary>The whole load on the main thread.</summary>
    public double Total => Read + Describe + Bind + Build + Fields + Activate;
}
