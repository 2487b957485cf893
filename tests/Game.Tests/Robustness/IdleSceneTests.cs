using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// Every shipped scene, entered on an empty store and left alone: nothing but the bookkeeping of an entry may
/// be saved. A puzzle that saves itself untouched (scenery lying in a trigger, a sensor that starts lit) shows
/// up here whatever the room.
/// </summary>
public sealed class IdleSceneTests
{
    public static TheoryData<string> Scenes() => new(RealContent.SceneNames());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_left_alone_for_five_seconds_saves_only_its_entry(string scene)
    {
        var store = new MemoryProgressStore();
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var game = loader.CreateGame(new GameOptions { Store = store });
        game.LoadScene(scene);
        var automatic = game.Objects.FindObjectsOfType<mensajeAutomatico>().Select(m => m.llaveSalvado).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < 300; i++) game.Step(1 / 60f);

        var scenes = RealContent.SceneNames().ToHashSet(StringComparer.Ordinal);
        var unexpected = store.Snapshot().Keys
            .Where(k => !scenes.Contains(k) && k is not ("escenaActual" or "IdiomaActual") && !automatic.Contains(k) && !Designed.ContainsKey(k))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unexpected.Count == 0, $"{scene} saved {string.Join(", ", unexpected)} with no input");
    }

    // saved on entry by design, each for its reason
    static readonly Dictionary<string, string> Designed = new(StringComparer.Ordinal)
    {
        ["mensajeMostrado"] = "the opening panel of a new game",
        ["puertaPatioAbierta"] = "the inner ward's slab slides away by itself on the first visit",
    };
}
