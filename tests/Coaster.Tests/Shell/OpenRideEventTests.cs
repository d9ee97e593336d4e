/*
 * Hands a shared ride to OpenRideEventManager.OpenRide, by id or as a record, and follows the
 * scenes until the builder or the menu is active. Publish makes the ride on an in-process cloud
 * world, and AssertPlaysShared is the common check of a good ending. Scenes are registered again
 * after NewDevice, and a sign-in comes before OpenRide. The transport's call log shows which
 * backend operations an opening caused, so the tests note its length just before they act.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Composition;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Game.Shell;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Shell;

public class OpenRideEventTests
{
    /// <summary>
    /// Signs in, builds the ride and hands back the same object that went into BuildRide; the tests
    /// read rideDataId from it afterwards. The name is spliced unescaped into the JSON, so it must
    /// not contain quotes or backslashes.
    /// </summary>
    private static WUXO_RIDE_DATA Publish(CloudWorld w, string name)
    {
        w.WuxoSignIn();
        var ride = new WUXO_RIDE_DATA { name = name, allowListing = true, contentTags = ["_stock"] };
        w.Ok<WUXO_RIDE_DATA>((ok, fail) => WUXO.BuildRide(ride, "{\"instances\":[{\"templateId\":\"straight\"}],\"scenery\":\"_stock\",\"rideName\":\"" + name + "\",\"props\":[]}", ok, fail));
        w.Host.StepSeconds(0.5);
        return ride;
    }

    /// <summary>
    /// The scene's name alone is not enough: the builder must also exist and have finished loading,
    /// or the ride data read next could be missing.
    /// </summary>
    private static bool InBuilder() =>
        SceneManager.GetActiveScene().name == SceneNames.Wux && EngineObject.FindObjectOfType<BuilderManager>() is { } bm && !bm.IsLoadingOrSaving();

    private static void AssertPlaysShared(CloudWorld w, string rideId)
    {
        Assert.True(w.Host.RunUntilReal(InBuilder, 30), "the builder did not open; scene " + SceneManager.GetActiveScene().name);
        Assert.True(BuilderManager.c_playMode);
        Assert.Equal("share", BuilderManager.c_openFrom);
        Assert.Equal(rideId, BuilderManager._rideData!.rideDataId);
    }

    public static IEnumerable<object[]> Openings =>
    [
        // how the ride is handed over, and what favouriting it answers
        ["id", "fresh"],
        ["id", "already liked"],
        ["record", "own ride"],
        ["record", "fresh"],
    ];

    [Theory, MemberData(nameof(Openings))]
    public async Task WhateverFavouritingAnswersTheRideOpensInPlayMode(string handed, string favourite)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        CoasterGame.RegisterScenes();
        var ride = Publish(w, "Shared");
        // An own ride stays on the device that published it. Otherwise a second device signs in,
        // so the ride is somebody else's and can be favourited.
        if (favourite != "own ride")
        {
            w.NewDevice();
            CoasterGame.RegisterScenes();
            w.WuxoSignIn();
            if (favourite == "already liked") w.Ok((ok, fail) => WUXO.AddRideToFavs(ride, ok, fail));
        }
        // Taken after publishing and liking, so those calls don't count as reads made by the
        // opening.
        int before = w.Transport!.Calls.Count;

        if (handed == "id") OpenRideEventManager.OpenRide(ride.rideDataId, "share");
        else OpenRideEventManager.OpenRide(ride, "share");
        AssertPlaysShared(w, ride.rideDataId);

        // A record skips the fetch; an id is fetched first, and only as a parameter.
        var reads = w.Transport.Calls.Skip(before).Where(c => c.Operation == "readEntity").ToList();
        if (handed == "id") Assert.Contains(reads, c => c.Json == "{\"entityId\":\"" + ride.rideDataId + "\"}");
        else Assert.Empty(reads);
        Assert.Single(w.Host.Engine.Services.Get<AnalyticsRecorder>().Events, e => e.Name == "wux_shareReceived");
        // One favourite is expected in both cases: a fresh ride goes from 0 to 1, and an already
        // liked one stays at 1 instead of reaching 2.
        if (favourite != "own ride") Assert.Equal(1, WuxoRideListTests.ServerFavs(w, ride.rideDataId));
    }

    [Theory]
    [InlineData("")]
    [InlineData("no-such-ride")]
    [InlineData("../entities/x")]
    [InlineData("a\" OR 1=1 --")]
    public async Task ARideThatCannotBeFetchedLeadsBackToTheMenu(string id)
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        CoasterGame.RegisterScenes();
        w.WuxoSignIn();
        int before = w.Transport!.Calls.Count;
        OpenRideEventManager.OpenRide(id, "share");
        Assert.True(w.Host.RunUntilReal(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 20));
        // Only an id in the backend's form is sent at all.
        Assert.Equal(id == "no-such-ride" ? ["readEntity"] : [], w.Operations(before));
    }

    [Fact]
    public async Task BackDuringTheFetchLeavesForTheMenuAndALateSuccessStillOpensTheBuilder()
    {
        await using var w = await CloudWorld.Start(TransportKind.InProcess);
        CoasterGame.RegisterScenes();
        var ride = Publish(w, "Late");
        w.NewDevice();
        CoasterGame.RegisterScenes();
        w.WuxoSignIn();
        // The fetch's answer is kept back until ReleaseHeld, which leaves the opening scene
        // waiting long enough for Back to be pressed.
        w.Transport!.Held.Add("readEntity");

        OpenRideEventManager.OpenRide(ride.rideDataId, "share");
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.OpenRideEvent, 10));
        w.Host.StepSeconds(0.5);
        var driver = new InputDriver(w.Host);
        driver.Press(KeyCode.Escape);
        driver.Release(KeyCode.Escape);
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 60), "Back did not lead to the menu");

        // Released only once the menu is active, so the answer comes after the player has left; it
        // must still lead to the builder with the same ride and the "share" origin.
        w.Transport.ReleaseHeld();
        AssertPlaysShared(w, ride.rideDataId);
    }
}
