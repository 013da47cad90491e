/*
 * Checks that a press on screen reaches the handlers of 3D objects through their colliders, unless
 * UI lies in front. World builds the scene and starts it once its objects are in place. A test
 * turns a world point into a pixel with PixelOf, feeds it through Pointer, which also steps one
 * frame, and then reads the log and PressedObject.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;

namespace Brimble.Engine.Tests.UI;

/// <summary>The pointer routed to 3D objects through their colliders, from the main camera.</summary>
public sealed class PhysicsPointerTests
{
    /// <summary>A camera looking down -Z at a 2 x 2 box at the origin (with a logging child box to its right), and the routing.</summary>
    private sealed class World
    {
        public World()
        {
            Scene = new Engine.Scene("3D pointer");
            // The tag lets the render world find this camera as MainCamera, which the Camera
            // property below assumes is not null.
            var cam = new GameObject(Scene, "Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 0f, 10f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>();
            Button3D = new GameObject(Scene, "Button");
            Button3D.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            Log = Button3D.AddComponent<PointerLog>();
            // A part of the button without handlers of its own: presses on it go to the button.
            var part = new GameObject(Scene, "Part", Button3D.Transform);
            part.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            Routing = new GameObject(Scene, "Physics Pointer").AddComponent<PhysicsPointerInput>();
            Scene.Begin();
        }

        public Engine.Scene Scene { get; }
        public GameObject Button3D { get; }
        public PointerLog Log { get; }
        public PhysicsPointerInput Routing { get; }
        public Camera Camera => RenderWorld.Of(Scene).MainCamera!;

        public Vector2 PixelOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        public void Pointer(Vector2 pixel, bool held)
        {
            // The input must be fed before the step that handles it. Just the held state is given,
            // so a press or release shows as a change from the frame before.
            Scene.Input.FeedPointer(pixel, held);
            Scene.Step(1f / 60f);
        }
    }

    /// <summary>
    /// At x = 0 the ray meets the button's own box (-1 to 1), at 3 the child's box (2 to 4), and at
    /// 6 neither.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void A_press_on_a_collider_reaches_the_nearest_handler_and_its_release_goes_there_wherever_the_pointer_is(float x, bool hits)
    {
        var w = new World();
        w.Pointer(w.PixelOf(new Vector3(x, 0.3f, 1f)), held: true);
        // PointerLog would record enter events as well, so this exact list also shows that none
        // came with the press.
        Assert.Equal(hits ? ["Button:down"] : [], w.Log.Log);
        Assert.Equal(hits ? w.Button3D : null, w.Routing.PressedObject);
        w.Pointer(w.PixelOf(new Vector3(0f, 20f, 0f)), held: true);
        w.Pointer(w.PixelOf(new Vector3(0f, 20f, 0f)), held: false);
        Assert.Equal(hits ? ["Button:down", "Button:up"] : [], w.Log.Log);
        Assert.Null(w.Routing.PressedObject);
    }

    [Fact]
    public void A_press_on_the_ui_over_a_collider_stays_with_the_ui()
    {
        var w = new World();
        var canvas = new GameObject(w.Scene, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var cover = new GameObject(w.Scene, "Cover", canvas.Transform);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        w.Scene.Step(1f / 60f);

        w.Pointer(w.PixelOf(Vector3.Zero), held: true);
        w.Pointer(w.PixelOf(Vector3.Zero), held: false);
        Assert.Empty(w.Log.Log);

        // The release just before this matters: without it the pointer would still be held, and
        // the next call would be no new press.
        cover.SetActive(false);
        w.Pointer(w.PixelOf(Vector3.Zero), held: true);
        Assert.Equal(["Button:down"], w.Log.Log);
    }
}
