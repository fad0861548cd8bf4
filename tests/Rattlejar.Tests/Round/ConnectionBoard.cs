using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A round in play on a board of the test's own making: the rattler emptied, toys put where the test says and held
/// there (kinematic bodies: the physics moves nothing), refills off (the spawner is taken from the round runner, so
/// a completion refills nothing), the fever meter empty. Sounds and vibrations are recorded. Pointer shortcuts work in world points.
/// </summary>
public sealed class ConnectionBoard : IDisposable
{
    public const string A = "Neonrun_Barton", B = "Plumtoe_Plum";

    public readonly RoundHost Rh;
    public readonly ToySpawner Spawner;
    public readonly List<(string name, float delay)> Sounds = new();
    public readonly List<string> Haptics = new();

    public ConnectionBoard(float roundTime = 600f, bool inPlay = true)
    {
        Rh = new RoundHost();
        RoundServices.PlaySfxDelayed = (n, d) => Sounds.Add((n, d));
        RoundServices.PrepareImpact = s => Haptics.Add("prepare " + s);
        RoundServices.DoImpact = s => Haptics.Add("do " + s);
        Spawner = Rh.Spawner;
        if (inPlay)
        {
            Rh.StartRoundPlaying(RoundHost.PlainRound(time: roundTime));
            // Every burst counts towards fever: clearing the fill would start one.
            var meter = Rh.Gm.uiController!.feverMeter!;
            meter.CanGetFever = false;
            Rh.Container.ClearBoard();
            meter.Empty();
            meter.CanGetFever = true;
        }
        else
        {
            Rh.Gm.StartFtue();
            Rh.Gm.introDirector!.Speed = 0f;
        }
        Rh.Gm.toySpawner = null;
        Rh.Host.Step(1);
    }

    public HeadlessHost Host => Rh.Host;
    public GameManager Gm => Rh.Gm;
    public ObjectClearer Clearer => Gm.objectClearer!;
    public GameTurnController Turns => Gm.turnController!;
    public GameInputHandler Input => Gm.input!;
    public ToyContainer Container => Rh.Container;
    public Vector2 Centre => Container.Transform.Position.XY();

    /// <summary>A toy of the id at a point relative to the rattler's centre, held in place.</summary>
    public Toy Put(string id, float x, float y)
    {
        var info = ToyData.GetToyInfo(id)!;
        var toy = Spawner.SpawnToy(Templates.Find(info.gameToy)!, new Vector3(Centre + new Vector2(x, y), 0f), 0f)!;
        toy.RigidBody.BodyType = RigidbodyType2D.Kinematic;
        return toy;
    }

    /// <summary>Toys of one id in a row, <paramref name="gap"/> apart, from (x0, y).</summary>
    public List<Toy> Row(string id, int count, float x0, float y, float gap = 1.7f)
    {
        var list = new List<Toy>();
        for (var i = 0; i < count; i++) list.Add(Put(id, x0 + i * gap, y));
        return list;
    }

    /// <summary>Moves a held toy (body and transform).</summary>
    public void Move(Toy toy, Vector2 relative)
    {
        var p = Centre + relative;
        toy.RigidBody.Position = p;
        toy.Transform.Position = new Vector3(p, 0f);
    }

    public void Press(Toy toy) => Host.PointerDownWorld(toy.Position);
    public void PressAt(Vector2 relative) => Host.PointerDownWorld(Centre + relative);
    public void Slide(Toy toy) => Host.PointerMoveWorld(toy.Position);
    public void SlideTo(Vector2 relative) => Host.PointerMoveWorld(Centre + relative);
    public void Release(Toy toy) => Host.PointerUpWorld(toy.Position);

    public int Count => Turns.CurrentMatchCount;

    /// <summary>How many copies of a preview template are out of their pool now.</summary>
    public static int Out(string templatePath) =>
        ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(templatePath)!, "", ObjectClearer.GameScenePoolGroup, 1).SpawnedObjects.Count;

    public void Dispose() => Rh.Dispose();
}
