using HallPass.Content.Hud;
using HallPass.Content.Items;
using HallPass.Core.Managers;

namespace HallPass.Content.Scenes;

/// <summary>
/// The persistent global object every scene carries: design data, the item table and the services.
/// A scene loaded after the first drops its copy by itself, so each scene may simply build one.
/// </summary>
public static class GlobalDataBuilder
{
    public static GlobalData Build()
    {
        var go = new GameObject("GlobalData");
        var services = go.AddComponent<ServiceManager>();
        GlobalData global = go.AddComponent<GlobalData>();
        global.serviceManager = services;
        go.AddComponent<DesktopWindow>();
        global.itemDefine = GameItems.Catalog.Define;
        global.uiDefine.DefaultInteractIcon = HudSprites.DefaultInteractIcon;
        return global;
    }
}
