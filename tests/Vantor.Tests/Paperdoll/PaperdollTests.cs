/*
 * Checks how PaperdollSystem resolves a loadout through its "/" parents and how a view treats
 * layers without a usable asset. The constructor sets up three levels, chef, chef/happy and
 * chef/happy/party, each setting only some layers. GetLoadout merges them from the top down and
 * puts the value from beneath in place of {parent}. The player's overrides join in at their own
 * level, so setting or removing one changes the loadouts below it too.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor.Paperdoll;
using Vantor.Tests.Support;

namespace Vantor.Tests.Paperdoll;

/// <summary>Loadouts read through their "/" parents with the player's overrides, and a view showing one.</summary>
public class PaperdollTests : EngineFixture
{
    private readonly PaperdollSystem system;

    public PaperdollTests()
    {
        system = Add<PaperdollSystem>();
        system.defaultLoadouts = new()
        {
            ["chef"] = Loadout("chef", ("face", "chef_face"), ("hat", "toque")),
            ["chef/happy"] = Loadout("chef/happy", ("face", "{parent}_smile")),
            ["chef/happy/party"] = Loadout("chef/happy/party", ("hat", "party_{parent}")),
        };
    }

    private static PaperdollLoadout Loadout(string id, params (string Layer, string Value)[] layers) =>
        new() { id = id, assetBundleID = "faces", layers = layers.ToDictionary(l => (HashedString)l.Layer, l => l.Value) };

    /// <summary>
    /// For the hat of chef/happy/party the level above sets nothing, so {parent} reaches through to
    /// chef's "toque" and gives "party_toque". An unknown id such as "waiter" yields a loadout
    /// whose layers are empty strings, not null or an exception.
    /// </summary>
    public static TheoryData<string, string, string> Cascades => new()
    {
        { "chef", "face", "chef_face" },
        { "chef/happy", "face", "chef_face_smile" },
        { "chef/happy", "hat", "toque" },
        { "chef/happy/party", "face", "chef_face_smile" },
        { "chef/happy/party", "hat", "party_toque" },
        { "waiter", "face", "" },
    };

    [Theory]
    [MemberData(nameof(Cascades))]
    public void A_loadout_refines_its_parents_and_parent_stands_for_the_value_beneath(string id, string layer, string value) =>
        Assert.Equal(value, system.GetLoadout(id).GetLayer(layer));

    /// <summary>
    /// An override replaces only the layers it names. This one sets the hat, so chef's face stays
    /// "chef_face" and chef/happy still derives "chef_face_smile" from it.
    /// </summary>
    [Fact]
    public void An_override_of_a_parent_reaches_every_loadout_below_it_that_does_not_set_the_layer_itself()
    {
        system.SetPreferredLoadout("chef", Loadout("chef", ("hat", "beret")));
        Assert.Equal(("beret", "chef_face_smile"), (system.GetLoadout("chef/happy").GetLayer("hat"), system.GetLoadout("chef/happy").GetLayer("face")));
        Assert.Equal("party_beret", system.GetLoadout("chef/happy/party").GetLayer("hat"));
        // Removing the override brings the default back, which shows that the default loadouts
        // were not changed by it.
        Assert.True(system.RemovePreferredLoadout("chef"));
        Assert.Equal("toque", system.GetLoadout("chef/happy").GetLayer("hat"));
    }

    [Fact]
    public void The_players_overrides_survive_the_save()
    {
        system.SetPreferredLoadout("chef", Loadout("chef", ("hat", "beret")));
        var data = new PersistentData();
        system.SaveData(data);
        // Goes through JSON text and back to a token, so that LoadData sees what a stored save
        // would contain and not the objects still in memory.
        var text = Newtonsoft.Json.JsonConvert.SerializeObject(data[PaperdollSystem.SAVE_KEY], JsonSerializer.settings);
        data.SaveObject(PaperdollSystem.SAVE_KEY, Newtonsoft.Json.Linq.JToken.Parse(text));
        // Without clearing, the override set above would still be there and the test would pass
        // even if LoadData did nothing.
        system.playerPreferredLoadouts.Clear();
        system.LoadData(data);
        Assert.Equal("beret", system.GetLoadout("chef").GetLayer("hat"));
    }

    /// <summary>
    /// An empty value simply means no asset, while "a@b@c" has one "@" too many to be read as an
    /// asset name and is reported as an error. Both layers end up with the same empty sprite.
    /// </summary>
    [Fact]
    public void Layers_without_an_asset_show_the_empty_sprite_and_call_back_at_once_and_an_invalid_value_is_reported()
    {
        system.defaultLoadouts["blank"] = Loadout("blank", ("face", ""), ("hat", "a@b@c"));
        var holder = new SceneObject("Doll");
        var empty = new Engine.Assets.Sprite(new Engine.Assets.Texture(1, 1, new byte[4], "empty"));
        var view = holder.AddComponent<PaperdollView>();
        view.emptySprite = empty;
        view.layers = [new("face", new SceneObject("Face", holder).AddComponent<Image>()), new("hat", new SceneObject("Hat", holder).AddComponent<Image>())];
        var calls = 0;
        view.InitializeWithLoadout("blank", () => calls++);
        // No frame has run since the request, so the callback came from within
        // InitializeWithLoadout, and once for the loadout rather than once per layer.
        Assert.Equal(1, calls);
        Assert.All(view.layers, layer => Assert.Same(empty, layer.image!.Sprite));
        Assert.True(Log.Contains("[SkitPaperdollCharacterView] Invalid asset \"a@b@c\" for layer \"hat\"", LogLevel.Error));
    }
}
