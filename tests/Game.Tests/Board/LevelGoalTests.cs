/*
 * Checks how item reports add up to a completed level, and how a spawner replaces its contents.
 * PlayLevel builds an in-memory scene with one GameLevel and a chosen number of item copies,
 * filling the shared fields while the scene is built, so a test must call it before touching them.
 * Reports then travel from an item through GameManager's OnItemDestroy to the goal, and completion
 * is read back from GameManager. The last two tests build their own scenes, one without a goal and
 * one around a spawner.
 */
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>The item goal of a level and the item spawner.</summary>
public class LevelGoalTests : GameTest
{
    private GameLevel goal = null!;
    private readonly List<ItemBase> items = new();

    private void PlayLevel(int itemCount)
    {
        Play(inMemory: true, scenes: ("Level", FlowScene.Builder(then: _ =>
        {
            goal = CreateObject("Level").Add<GameLevel>();
            SceneObject template = BoardFiles.Template(BoardFiles.ITEM);
            for (int i = 0; i < itemCount; i++)
            {
                items.Add(Runtime.Copy(template, new Vector3(i, 0f, 0f), Quaternion.Identity, null).Get<ItemBase>()!);
            }
        })));
    }

    [Fact]
    public void A_level_with_three_items_completes_on_the_third_report_and_the_event_comes_again_on_a_fourth()
    {
        PlayLevel(3);
        int completed = 0;
        GameManager.Instance!.onLvlCompleted += () => completed++;
        Assert.Equal(3, goal.totalItems);

        // Calling the hook directly sends the report without destroying the item, which is why the
        // same item can report again below.
        items[0].OnDestroyBegin();
        items[1].OnDestroyBegin();
        Assert.Equal(0, completed);
        Assert.False(GameManager.Instance.IsLvlCompleted);

        items[2].OnDestroyBegin();
        Assert.Equal(1, completed);
        Assert.True(GameManager.Instance.IsLvlCompleted);

        // Reports are counted, not distinct items: this repeat takes the count from 3 to 4, past
        // the total of 3, and raises the event again.
        items[2].OnDestroyBegin();
        Assert.Equal(2, completed);
        Assert.Equal(4, goal.destroyedItems);
    }

    [Fact]
    public void A_level_without_items_completes_on_the_first_report()
    {
        PlayLevel(0);
        int completed = 0;
        GameManager.Instance!.onLvlCompleted += () => completed++;

        // With no item to report, the delegate is invoked by hand; it is non-null only because the
        // goal subscribes even at a total of zero.
        GameManager.Instance.OnItemDestroy!();

        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_goal_lets_go_of_the_report_when_disabled_and_the_scene_can_go_in_any_order()
    {
        PlayLevel(1);
        goal.Enabled = false;

        // Null means the goal's handler was the only one.
        Assert.Null(GameManager.Instance!.OnItemDestroy);
        GameManager.Instance.Restart();
        Frames();
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_item_report_without_listeners_does_nothing()
    {
        // No GameLevel is added here, so nothing subscribes and the item must cope with a null
        // delegate.
        Play(inMemory: true, scenes: ("Level", FlowScene.Builder(then: _ =>
            items.Add(Runtime.Copy(BoardFiles.Template(BoardFiles.ITEM), Vector3.Zero, Quaternion.Identity, null).Get<ItemBase>()!))));

        items[0].OnDestroyBegin();

        Assert.Null(GameManager.Instance!.OnItemDestroy);
    }

    [Fact]
    public void A_spawner_clears_what_it_held_and_places_one_of_its_templates_at_itself_scaled()
    {
        SceneObject spawner = null!;
        SceneObject old = null!;
        SceneObject[] templates = new[] { "Gem", "Coin", "Key" }.Select(n => SceneObject.CreateTemplate(n)).ToArray();
        Play(inMemory: true, scenes: ("Level", FlowScene.Builder(then: _ =>
        {
            spawner = SceneObject.CreateTemplate("Spawner");
            // A position and rotation away from the defaults make a child left at the origin fail
            // the checks below.
            spawner.Transform.Position = new Vector3(2f, 3f, 0f);
            spawner.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
            old = SceneObject.CreateTemplate("Left from before");
            old.Transform.SetParent(spawner.Transform, keepWorld: false);
            spawner.Add<ItemSpawner>(s =>
            {
                s.itemTemplates = templates;
                s.scale = new Vector3(0.5f);
            });
            Runtime.Place(spawner);
        })));

        Assert.False(old.IsAlive);
        Transform child = Assert.Single(spawner.Transform.Children);
        // Any of the templates may be picked, so only membership is checked.
        Assert.Contains(child.Owner.Name, templates.Select(t => t.Name));
        Assert.Equal(spawner.Transform.Position, child.Position);
        Assert.True(Quaternion.Dot(spawner.Transform.Rotation, child.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(0.5f), child.LocalScale);
    }
}
