/*
 * Checks that round colliders come back from file text to objects and out again unchanged, and
 * that ray queries follow a changed centre. The first test loads a component from JSON fields,
 * checks its typed values, then writes its owner as a template and compares the fields with those
 * it read. The second works on a live capsule and the physics world of the same runtime.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.Tests.Data;

namespace Kiln.Tests.Physics;

/// <summary>
/// The ball, the capsule and the character's capsule share one declaration of their centre, radius and height;
/// files keep naming them as they always have, in the same order, so every shipped file loads and saves unchanged.
/// </summary>
public sealed class RoundShapeFileTests : DataTest
{
    [Theory]
    [InlineData("SphereCollider", """ "isTrigger": true, "centre": [0, 1, 0], "radius": 0.25 """)]
    [InlineData("CapsuleCollider", """ "centre": [0, 1, 0], "radius": 0.25, "height": 1.5, "axis": "X" """)]
    [InlineData("CharacterMover", """ "centre": [0, 1, 0], "radius": 0.25, "height": 1.5, "skinWidth": 0.05, "stepHeight": 0.1 """)]
    public void EachRoundShapeReadsAndWritesItsSettingsByTheirFileNames(string type, string fields)
    {
        RoundCollider shape = LoadOne<RoundCollider>(fields, type);

        Assert.Equal(type, shape.GetType().Name);
        Assert.Equal(new Vector3(0f, 1f, 0f), shape.Centre);
        Assert.Equal(0.25f, shape.Radius);
        if (shape is CapsuleShapedCollider capsule)
        {
            Assert.Equal(1.5f, capsule.Height);
        }
        JsonNode written = JsonNode.Parse(Writer.TemplateText(shape.Owner))!;
        JsonObject writtenFields = written["root"]!["components"]![0]!["fields"]!.AsObject();
        JsonObject readFields = JsonNode.Parse("{" + fields + "}")!.AsObject();
        // DeepEquals ignores the order of an object's properties, so only this line holds the
        // order: radius and height swapped would pass the next one.
        Assert.Equal(readFields.Select(f => f.Key), writtenFields.Select(f => f.Key));
        Assert.True(JsonNode.DeepEquals(readFields, writtenFields), writtenFields.ToJsonString());
    }

    [Fact]
    public void ChangingASharedSettingRebuildsTheShapeForTheNextQuery()
    {
        var o = CreateObject("Pillar");
        CapsuleCollider capsule = o.Add<CapsuleCollider>();
        PhysicsWorld world = PhysicsWorld.Of(Runtime);
        Assert.True(world.CastRay(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f).Hit);

        // No frame runs after this, so the casts themselves must pick up the new centre: the ray
        // at y = 0 that hit before now passes 10 units below it.
        capsule.Centre = new Vector3(0f, 10f, 0f);

        Assert.False(world.CastRay(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 10f).Hit);
        Assert.True(world.CastRay(new Vector3(-5f, 10f, 0f), Vector3.UnitX, 10f).Hit);
    }
}
