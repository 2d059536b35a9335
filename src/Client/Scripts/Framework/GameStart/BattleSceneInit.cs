using System.Collections;
using Engine.Scene;
using Platform.Packages;

namespace Client.Framework;

/// <summary>
/// Brings "DefaultPackage" up to date for a scene started on its own: when created it makes sure the resource
/// manager exists, patches the package in the configured resource mode, makes it the default package and
/// dispatches "Resource.OnSuccess", which closes the launcher forms.
/// </summary>
public sealed class BattleSceneInit : Component
{
    protected override void OnCreate()
    {
        ResourceManager.GetInstance();
        StartRoutine(Init());
    }

    private static IEnumerator Init()
    {
        var op = new PatchOperation(ResourceManager.PackageName, GameConfig.GetInstance().resLoadMode);
        PackageSystem.Start(ResourceManager.PackageName, op);
        yield return op;
        var package = PackageSystem.Get(ResourceManager.PackageName);
        if (package != null) PackageSystem.SetDefault(package);
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.Resource_OnSuccess);
    }
}
