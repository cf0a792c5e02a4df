using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Tests.Framework.Foundation;

public interface ITestService
{
}

/// <summary>A global service reached through an interface.</summary>
public class GlobalProbe : KorGlobalSingletonBase<ITestService, GlobalProbe>, ITestService
{
    public static bool ClassIsShuttingDown => IsShuttingDown;
}

/// <summary>A global service that names the object it is created on.</summary>
public class NamedGlobalProbe : KorGlobalSingletonBase<NamedGlobalProbe>
{
    public NamedGlobalProbe() => Name = "Custom Name";
}

/// <summary>Declares an instance type it does not implement.</summary>
public class MistypedProbe : KorGlobalSingletonBase<ITestService, MistypedProbe>
{
}

public class SceneProbe : KorSceneSingletonBase<SceneProbe>
{
}

public class Payload : Component
{
}

public class PayloadCreator : SingletonCreator<Payload>
{
}

public class ResourcesProbe : KorResourcesCustomAssetSingletonBase<ResourcesProbe>
{
    public string title = "default";

    public static void LookIn(string path) => InstanceLookupPath = path;
}

public class LoadedProbe : KorLoadedCustomAssetSingletonBase<LoadedProbe>
{
    public string title = "default";
}
