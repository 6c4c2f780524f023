/*
 * Checks how two relay components hand physics events to their OnRelay listeners depending on the
 * other object's tag. Each test builds a small World by hand, sets the relay's _tag, subscribes a
 * list to OnRelay, then ticks the world so that physics can raise the event. The listener must be
 * attached before the ticks, because the list is the sole record of what was relayed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Vellox;

namespace Game.Tests.Combat.Match;

public sealed class RelayTests
{
    [Theory]
    [InlineData("", new[] { "Player", "Untagged" })]
    [InlineData("Player", new[] { "Player" })]
    public void A_trigger_volume_relays_the_entries_of_objects_with_its_tag_or_of_any_object_when_it_has_none(string tag, string[] relayed)
    {
        var world = new World();
        var zone = world.CreateObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f);
        box.IsTrigger = true;
        var relay = zone.AddComponent<OnVolumeEnterTrigger>();
        relay._tag = tag;
        var entered = new List<string>();
        relay.OnRelay.AddListener(c => entered.Add(c.SceneObject.Tag));

        foreach (var (visitorTag, x) in new[] { ("Player", -10f), ("Untagged", -20f) })
        {
            var visitor = world.CreateObject($"visitor {visitorTag}");
            visitor.Tag = visitorTag;
            // Starts well outside the zone, whose box reaches 1 m from the origin, so the later
            // move to zero is a real entry and not an overlap from the start.
            visitor.Transform.Position = new Vector3(x, 0f, 0f);
            visitor.AddComponent<SphereCollider>().Radius = 0.25f;
            visitor.AddComponent<Rigidbody>().IsKinematic = true;
            world.Tick(0.05);
            visitor.Transform.Position = Vector3.Zero;
            world.Tick(0.05);
            world.Tick(0.05);
        }

        Assert.Equal(relayed, entered);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("Player", 1)]
    [InlineData("Enemy", 0)]
    public void A_contact_relay_passes_on_the_start_of_a_contact_from_an_object_with_its_tag(string tag, int relayed)
    {
        var world = new World();
        var floor = world.CreateObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var relay = floor.AddComponent<OnContactTrigger>();
        relay._tag = tag;
        var contacts = new List<Collision>();
        relay.OnRelay.AddListener(contacts.Add);

        var ball = world.CreateObject("ball");
        ball.Tag = "Player";
        // The floor's top is at 0.5 and the ball's underside at 1.5, so it falls 1 m; 100 ticks of
        // 0.02 allow it 2 seconds.
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        for (var i = 0; i < 100; i++)
            world.Tick(0.02);

        Assert.Equal(relayed, contacts.Count);
        if (relayed > 0)
            Assert.Same(ball, contacts[0].SceneObject);
    }
}
