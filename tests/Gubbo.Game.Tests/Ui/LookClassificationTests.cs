/*
 * Checks how GamePlayPanel.NameOf turns a collider into the display name of the thing it belongs
 * to. One scene is built with named things and bare colliders, and the static method is then asked
 * directly, with no frame run and no ray cast.
 */
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Hud;

public class LookClassificationTests
{
    [Fact]
    public void Names_come_from_the_first_matching_kind_of_thing()
    {
        using var t = new GameTestHost();
        var item = t.Add<Catched>("Apple");
        item.showName = "苹果";
        var itemCol = item.Owner.AddComponent<BoxCollider>();

        var pet = t.Add<gubbo>("Gubbo");
        pet.showName = "咕宝";
        var bodyCol = t.Add<SphereCollider>("Body", pet.Owner);

        // Two named components share this object, so the case fixes precedence: WatchThing's name
        // must win and GetThing's must not appear.
        var spot = t.Obj("Spot");
        spot.AddComponent<WatchThing>().showName = "名片";
        spot.AddComponent<GetThing>().showName = "不该显示";
        var spotCol = spot.AddComponent<BoxCollider>();

        var get = t.Obj("Shelf");
        get.AddComponent<GetThing>().showName = "鱼竿";
        var getCol = get.AddComponent<BoxCollider>();

        var door = t.Obj("Door");
        door.AddComponent<Door>().showName = "门";
        var doorCol = door.AddComponent<BoxCollider>();

        var wall = t.Add<BoxCollider>("Wall");
        // Deep hangs under Body, two levels below the pet.
        var nested = t.Add<BoxCollider>("Deep", bodyCol.Owner);

        Assert.Equal("苹果", GamePlayPanel.NameOf(itemCol));
        Assert.Equal("咕宝", GamePlayPanel.NameOf(bodyCol));
        Assert.Equal("名片", GamePlayPanel.NameOf(spotCol));
        Assert.Equal("鱼竿", GamePlayPanel.NameOf(getCol));
        Assert.Equal("门", GamePlayPanel.NameOf(doorCol));
        Assert.Null(GamePlayPanel.NameOf(wall));
        // only the direct parent counts for pets
        Assert.Null(GamePlayPanel.NameOf(nested));
    }
}
