/*
 * Checks when the game asks a network time server and what it does without an answer. The first
 * test loads a scene with the default launch options and finds no client, with the clock already
 * counted as synchronized. The second turns asking on, points the configuration at a dead local
 * port and steps the host until the client gives up and the local clock is used. Asking is a
 * static switch and GameData is installed globally, so both are put back at the end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using _Core.Game;
using _Core.General;
using _Core.Home;
using Game.Tests.Data;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Zorvik.ZVHelpers;

namespace Game.Tests.Services;

public class NetworkTimeStartupTests
{
    [Fact]
    public void Headless_scenes_ask_no_time_server()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
        host.LoadScene("Home");
        Assert.Null(NTPManager.Instance);
        Assert.True(NTPManager.IsSynchronized);
        Assert.False(NTPManager.IsNetworkTime);
    }

    [Fact]
    public void The_game_asks_the_configured_server_once_and_falls_back_quietly_when_nobody_answers()
    {
        // a loopback port that nothing listens on: the request is refused at once
        int port;
        // Binding to port 0 lets the system pick a free port. The socket closes when the using
        // statement ends, leaving a port number with nobody behind it.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        using var data = new DataFixture();
        data.Edit(DataLoader.ConfigFile, n =>
        {
            n["NtpServer"] = "127.0.0.1";
            n["NtpPort"] = port;
            // Two attempts of at most 0.3 s with 0.05 s between them end in about 0.65 s, well
            // inside the five-second limit of the loop below.
            n["NtpTimeoutSeconds"] = 0.3;
            n["NtpAttempts"] = 2;
            n["NtpRetrySeconds"] = 0.05;
            return "";
        });
        using var host = new HeadlessHost();
        GameSounds.Install();
        GameData.Install(DataLoader.Load(data.Directory, checkSprites: false));
        // Must be set before the scene loads, since the test expects the client to exist as soon
        // as loading is done.
        LaunchOptions.AskNetworkTime = true;
        try
        {
            SceneManager.Register(0, "Home", HomeSceneBuilder.Build);
            SceneManager.Register(1, "Game", GameSceneBuilder.Build);
            host.LoadScene("Home");
            var ntp = NTPManager.Instance!;
            Assert.Equal(port, ntp.port);
            Assert.Equal(2, ntp.attempts);

            var clock = Stopwatch.StartNew();
            // The answer or refusal comes in real time, so the loop sleeps between steps. The
            // limit turns a client that never finishes into a failed assertion instead of a hang.
            while (!NTPManager.IsSynchronized && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                host.Step();
                Thread.Sleep(1);
            }
            Assert.True(NTPManager.IsSynchronized);
            Assert.False(NTPManager.IsNetworkTime);
            Assert.True(Math.Abs((NTPManager.UtcNow - DateTime.UtcNow).TotalSeconds) < 2);

            // the next scene keeps the one client, which does not ask again
            host.LoadScene("Game");
            host.Step(5);
            Assert.Same(ntp, NTPManager.Instance);
            Assert.Single(host.Log.Messages, m => m.StartsWith("Network time:", StringComparison.Ordinal));
            Assert.Equal(0, host.Log.Count(LogLevel.Error));
        }
        finally
        {
            LaunchOptions.AskNetworkTime = false;
            GameData.Uninstall();
        }
    }
}
