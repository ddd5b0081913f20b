/*
 * Checks that adding a component whose type carries Needs also adds the needed one, early enough
 * for OnCreate to fetch it, and that a second Car shares the Engine already there.
 */
namespace Kiln.Tests.Core;

public class NeedsTests : EngineTest
{
    public sealed class Engine : Component
    {
    }

    [Needs(typeof(Engine))]
    public sealed class Car : Component
    {
        public bool sawEngine;

        protected override void OnCreate() => sawEngine = Get<Engine>() is not null;
    }

    [Fact]
    public void AddingAComponentAddsWhatItNeedsFirstAndOnlyOnce()
    {
        var o = CreateObject("O");
        Car car = o.Add<Car>();
        Assert.True(car.sawEngine);
        o.Add<Car>();
        Assert.Single(o.GetAll<Engine>());
        Assert.IsType<Engine>(o.Components[0]);
    }
}
