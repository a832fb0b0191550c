using System.Reflection;
using Torqueline.Content.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Wiring;

/// <summary>
/// Static events outlive scenes, so every subscription a screen makes must be undone when its scene
/// goes: menu → map → menu, again and again, leaves the same listeners behind each time.
/// </summary>
public sealed class SceneCycleListenerTests : MapSceneTest
{
    public SceneCycleListenerTests() : base(Enums.ModType.FreeOffline) { }

    /// <summary>Every static event and delegate field of the game and its content, by owner and name.</summary>
    static SortedDictionary<string, int> Listeners()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var asm in new[] { typeof(Data).Assembly, typeof(SceneList).Assembly })
            foreach (var type in asm.GetTypes().Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))))
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.FieldType.ContainsGenericParameters && !type.ContainsGenericParameters)
                        counts[type.Name + "." + f.Name.TrimStart('<').Split('>')[0]] = (f.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        return counts;
    }

    void Open(int scene, Func<bool> ready, string what)
    {
        SceneManagerAPI.LoadScene(scene, isOnline: false);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.BuildIndex == scene && ready(), (int)(30 / Frame), Frame), what);
        host.RunFor(0.5f, Frame);
    }

    [Fact]
    public void Menu_map_menu_cycles_leave_the_same_number_of_listeners_on_every_static_event()
    {
        Open(SceneList.MainMenu, () => true, "the menu never opened");
        var menu = Listeners();
        Assert.True(menu["Data.onChangePlayerData"] > 0, "the menu header listens to the profile");

        for (int cycle = 1; cycle <= 3; cycle++)
        {
            Open(5, () => ModManager.Instance?.car is not null, "the runway's car was never ready");
            Open(SceneList.MainMenu, () => true, "the menu never opened again");
            var now = Listeners();
            var changed = now.Where(kv => menu[kv.Key] != kv.Value).Select(kv => $"{kv.Key}: {menu[kv.Key]} → {kv.Value}").ToList();
            Assert.True(changed.Count == 0, $"after cycle {cycle}: " + string.Join(", ", changed));
        }
    }
}
