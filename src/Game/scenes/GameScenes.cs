using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Scenes;

namespace Zorblax.Game.Scenes;

/// <summary>Registers the game's scenes by build index. The App calls this once before loading scene 0.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(0, "Splash", SplashScene.Build);
        SceneManager.Register(1, "Home", BuildPlaceholderHome);
    }

    // A placeholder until the home scene lands: a lit test scene.
    private static void BuildPlaceholderHome()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 8f, -10f);
        cam.transform.rotation = Quaternion.Euler(35f, 0f, 0f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        Primitives.Create(PrimitiveType.Plane, "Ground", null, Vector3.zero, Vector3.one, Color.Hex(0x7CC36B));
        Primitives.Create(PrimitiveType.Cube, "Box", null, new Vector3(-2f, 0.5f, 0f), Vector3.one, Color.Hex(0xE8A33C));
        Primitives.Create(PrimitiveType.Sphere, "Ball", null, new Vector3(0f, 0.5f, 0f), Vector3.one, Color.Hex(0x3C8DE8));
        Primitives.Create(PrimitiveType.Cylinder, "Post", null, new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 1f), Color.Hex(0xD9534F));
        Primitives.Create(PrimitiveType.Capsule, "Pill", null, new Vector3(0f, 1f, 3f), Vector3.one, Color.Hex(0x9B59B6));
        var label = new GameObject("Label");
        label.transform.position = new Vector3(0f, 2.5f, 0f);
        label.AddComponent<TextMesh>().text = "Zorblax";
        var bar = new GameObject("Bar");
        bar.transform.position = new Vector3(0f, 1.6f, 0f);
        bar.AddComponent<WorldBar>().fill = 0.6f;
    }
}
