/*
 * Plays GameScene and MenuScene by turns in one headless session and then checks, through a weak
 * reference, that the first scene has become unreachable. The session stays open, so anything it
 * still holds counts against the test.
 */
using System.Runtime.CompilerServices;
using Gubbo.Platform;
using Xunit;

namespace Gubbo.Game.Tests.Scenes;

public sealed class SceneReloadMemoryTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("gubbo-reload-").FullName;

    public void Dispose()
    {
        GameScenes.ForgetManagers();
        LocalizationManager.Reset();
        try { Directory.Delete(_config, true); } catch (IOException) { }
    }

    // Headless runs play through the recording audio backend, which once kept every old scene.
    [Fact]
    public void AnUnloadedSceneIsReleased()
    {
        LocalizationManager.Reset();
        using var game = new GameSession(new HostOptions { ConfigDirectory = _config, Seed = 3 }, GameScenes.Loader);
        game.Host.Log.ErrorOut = null;
        var first = LoadAndPlay(game, "GameScene");
        // Without recorded events the audio backend would have had nothing by which to hold the
        // scene.
        Assert.NotEmpty(((RecordingAudioBackend)game.Host.Audio).Events);
        LoadAndPlay(game, "MenuScene");
        LoadAndPlay(game, "GameScene");
        LoadAndPlay(game, "MenuScene");
        // Finalizers run between the collections, so what they let go of falls to a later pass.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(first.IsAlive, "the first GameScene is still reachable after three scene loads");
    }

    /// <summary>
    /// Kept out of line so that no temporary in the caller's frame still roots the scene.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndPlay(GameSession game, string scene)
    {
        game.Load(scene);
        game.Step(120);
        return new WeakReference(game.Scene);
    }
}
