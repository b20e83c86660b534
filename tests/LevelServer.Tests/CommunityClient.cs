/*
 * Wraps an HttpClient for the community tests and supplies the data they publish. Requests go
 * through SendAsync, which hands back status and parsed body without judging them; RegisterAsync,
 * PublishAsync and LevelAsync assert success on top of it, while ResultAsync and RateAsync leave
 * the check to the caller. Levels and proofs come from two JSON files beside the test program,
 * read on first use and then kept.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Carrom.LevelServer.Community;

namespace Carrom.LevelServer.Tests;

/// <summary>A client of the community API, and levels of the shipped catalogue with their known shots.</summary>
sealed class CommunityClient(HttpClient http)
{
    public HttpClient Http { get; } = http;

    /// <summary>
    /// The base address must end in a slash, or resolving a relative path such as "levels/5" would
    /// drop the "v1" segment.
    /// </summary>
    public static CommunityClient For(LevelServerHost host) => new(new HttpClient { BaseAddress = new Uri(host.BaseUrl + "api/v1/") });

    public static CommunityClient For(string baseUrl) => new(new HttpClient { BaseAddress = new Uri(baseUrl.TrimEnd('/') + "/api/v1/") });

    public async Task<(HttpStatusCode Status, JsonNode? Body)> SendAsync(HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var message = new HttpRequestMessage(method, path);
        // A string is sent as it stands, so a test can send broken JSON; another object is
        // serialized first.
        if (body != null) message.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(message);
        string text = await response.Content.ReadAsStringAsync();
        // An empty answer, such as that of a 204, becomes null; text that is not JSON makes the
        // parser throw.
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public async Task<string> RegisterAsync(string name)
    {
        var (status, body) = await SendAsync(HttpMethod.Post, "designers", new { name });
        Assert.Equal(HttpStatusCode.Created, status);
        return (string)body!["token"]!;
    }

    public static object Publish(string title, JsonNode level, Proof proof) =>
        new { title, level, proof = new { dx = proof.Dx, dy = proof.Dy, frame = proof.Frame } };

    public async Task<long> PublishAsync(string token, string title, JsonNode level, Proof proof)
    {
        var (status, body) = await SendAsync(HttpMethod.Post, "levels", Publish(title, level, proof), token);
        Assert.True(status == HttpStatusCode.Created, status + " " + body?.ToJsonString());
        return (long)body!["id"]!;
    }

    public async Task<JsonObject> LevelAsync(long id)
    {
        var (status, body) = await SendAsync(HttpMethod.Get, "levels/" + id);
        Assert.Equal(HttpStatusCode.OK, status);
        return body!.AsObject();
    }

    public Task<(HttpStatusCode Status, JsonNode? Body)> ResultAsync(long id, string player, int stars) =>
        SendAsync(HttpMethod.Post, "levels/" + id + "/results", new { player, stars });

    public Task<(HttpStatusCode Status, JsonNode? Body)> RateAsync(long id, string player, int rating) =>
        SendAsync(HttpMethod.Post, "levels/" + id + "/ratings", new { player, rating });
}

/// <summary>The shipped catalogue's levels and known three-star shots.</summary>
static class Shipped
{
    static readonly Lazy<JsonObject> catalogue = new(() => JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "carrom_json.json")))!.AsObject());
    static readonly Lazy<JsonObject> shots = new(() => JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "JSONText", "known_shots.json")))!.AsObject());

    /// <summary>
    /// The copy lets a test change the level or put it under another parent without touching the
    /// cached catalogue.
    /// </summary>
    public static JsonNode Level(int n) => catalogue.Value["Level" + n]!.DeepClone();

    public static Proof Shot(int n)
    {
        // The file keeps the shot as an array, dx first and dy second, with the release frame
        // beside it.
        var s = shots.Value["Level" + n]!;
        return new Proof((double)s["shot"]![0]!, (double)s["shot"]![1]!, (int)s["frame"]!);
    }
}

/// <summary>A judge that lets every level through, for tests about everything but the replay.</summary>
sealed class AcceptingJudge : ILevelJudge
{
    /// <summary>
    /// The null problem means acceptance; the two figures are fixed and do not depend on the level
    /// or the proof.
    /// </summary>
    public Judgement Judge(string catalogue, Proof proof, CancellationToken cancel) => new(null, 0.5, 0.25);
}
