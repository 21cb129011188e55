using System.Numerics;
using Gubbo.Platform;

namespace Gubbo.Game.Tests;

/// <summary>A headless host with a temp config folder and an empty scene built in code.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost()
    {
        ConfigDir = Directory.CreateTempSubdirectory("gubbo-game-test-").FullName;
        Host = new GameHost(new HostOptions { ConfigDirectory = ConfigDir, Seed = 1 });
        Scene = new Scene(Host, "Test");
        Audio = (RecordingAudioBackend)Host.Audio;
    }

    public string ConfigDir { get; }
    public GameHost Host { get; }
    public Scene Scene { get; }
    public RecordingAudioBackend Audio { get; }
    public GameLog Log => Host.Log;

    public SceneObject Obj(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Obj(name, parent).AddComponent<T>();

    /// <summary>The player's spawn as the shipped house marks it.</summary>
    public static readonly Vector3 SpawnPosition = new(-105f, -3.8845f, -17.5f);
    public static readonly Vector3 SpawnEuler = new(0f, 0.724f, 0f);

    /// <summary>An empty object marking a place, at the scene root.</summary>
    public SceneObject Mark(string name, Vector3 at, Vector3 euler = default)
    {
        var o = Obj(name);
        o.LocalPosition = at;
        o.LocalEulerAngles = euler;
        return o;
    }

    public SceneObject SpawnMark() => Mark("PlayerSpawn", SpawnPosition, SpawnEuler);

    /// <summary>Gives <paramref name="gm"/> the shipped house's marks: the second-day pet spot and the
    /// fall and rescue heights.</summary>
    public void MarkTheHouse(GameManager gm)
    {
        gm.secondDayPetSpot = Mark("SecondDayPetSpot", new Vector3(-95.048f, -3.896f, -2.519f));
        gm.fallLine = Mark("FallLine", new Vector3(0, -7.7f, 0));
        gm.rescueLine = Mark("RescueLine", new Vector3(0, -2f, 0));
    }

    public void Begin() => Host.Run(Scene);

    public void Frames(int n, float dt = 1f / 60f) => Host.Frames(n, dt);

    public void Seconds(float s) => Host.Advance(s);

    public void Dispose()
    {
        Host.Shutdown();
        GameScenes.ForgetManagers();
        try { Directory.Delete(ConfigDir, true); } catch (IOException) { }
    }
}
