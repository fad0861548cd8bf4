using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Toolshed.Tests.Pools;

/// <summary>A registered template "Toys/Ball" (root "Ball" with a <see cref="Ball"/>) and a scene "Level" to spawn into.</summary>
internal static class PoolFixture
{
    public const string Path = "Toys/Ball";

    public static void Register()
    {
        Templates.Register(Path, () =>
        {
            var go = new GameObject("Ball");
            go.AddComponent<Ball>();
            return go;
        });
        Templates.Register("Toys/Plain", () => new GameObject("Plain"));
        SceneManager.Register("Level", _ => new GameObject("LevelRoot"));
    }

    public static Template Ball => Templates.Find(Path)!;

    public static Scene LoadLevel()
    {
        SceneManager.LoadSceneAsync("Level");
        var scene = SceneManager.GetSceneByName("Level")!;
        SceneManager.SetActiveScene(scene);
        return scene;
    }

    public static PooledObject Spawn(this ObjectPool pool, Transform? parent = null, bool leaveInactive = false) =>
        pool.Spawn(Vector3.Zero, 0f, parent, leaveInactive);
}

/// <summary>The component on the pooled template: counts wake-ups and enables.</summary>
internal sealed class Ball : Component
{
    public int Awakes, Enables;
    protected override void Awake() => Awakes++;
    protected override void OnEnable() => Enables++;
}
