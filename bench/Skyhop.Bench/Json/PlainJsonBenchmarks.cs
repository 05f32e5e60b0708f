/*
 * Times PlainJson writing and reading two object graphs, a small request dominated by a byte array
 * and a nested leaderboard answer. Setup builds both and serializes them once, and the read
 * benchmarks parse those stored strings, so writing must work before reading can be measured. The
 * benchmarks return their results, which keeps the work from being optimised away.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench.Json;

/// <summary>The plain-record JSON form on a sealed request and a 50-row leaderboard, with System.Text.Json's serializer (fields included) on the leaderboard for scale.</summary>
[MemoryDiagnoser]
public class PlainJsonBenchmarks
{
    public class Session { public string AuthToken = ""; public string GameSessionId = "0"; }
    /// <summary>
    /// The two session fields are inherited, so a request also exercises base class members.
    /// </summary>
    public class Request : Session { public string EventName = ""; public long EventTime; public byte[] Data = []; }
    public class User { public int id; public string first_name = ""; }
    /// <summary>
    /// Field names double as the JSON names, so renaming one changes the text being measured.
    /// </summary>
    public class Ranking { public int id; public string leaderboard_sid = ""; public User user = new(); public int score; public int rank; public string created_at = ""; public string updated_at = ""; }
    public class Board { public Ranking[] leaderboard = []; public string leaderboard_end_date = ""; }
    public class Answer { public string status = ""; public string message = ""; public Board data = new(); }

    /// <summary>
    /// System.Text.Json skips public fields by default, and without this option the answer would be
    /// written as an empty object. The instance is shared because it caches type metadata, which a
    /// new one per call would have to rebuild.
    /// </summary>
    static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    Request request = null!;
    Answer answer = null!;
    string requestJson = "", answerJson = "";

    [GlobalSetup]
    public void Setup()
    {
        request = new Request { EventName = "UpdateUser", EventTime = 1_717_171_717_171, Data = new byte[600] };
        // The fixed seed gives the same bytes, and so the same text length, for every run on a
        // given runtime.
        new Random(1).NextBytes(request.Data);
        answer = new Answer
        {
            status = "success",
            data = new Board
            {
                leaderboard = Enumerable.Range(1, 50).Select(i => new Ranking
                {
                    id = i, leaderboard_sid = "week-23", user = new User { id = 1000 + i, first_name = $"Player {i}" },
                    score = 5000 - i * 7, rank = i, created_at = "2024-06-01T10:00:00Z", updated_at = "2024-06-02T11:30:00Z",
                }).ToArray(),
                leaderboard_end_date = "2024-06-09",
            },
        };
        requestJson = PlainJson.Serialize(request);
        // Both serializers read this text, so it has to stay JSON that System.Text.Json accepts
        // too.
        answerJson = PlainJson.Serialize(answer);
    }

    // System.Text.Json writes byte arrays as Base64, so the request (600 bytes of Data) has no counterpart there.
    [Benchmark] public string WriteRequest() => PlainJson.Serialize(request);
    [Benchmark] public Request ReadRequest() => PlainJson.Deserialize<Request>(requestJson);
    [Benchmark] public string WriteLeaderboard() => PlainJson.Serialize(answer);
    [Benchmark] public string WriteLeaderboardSystemTextJson() => JsonSerializer.Serialize(answer, Fields);
    [Benchmark] public Answer ReadLeaderboard() => PlainJson.Deserialize<Answer>(answerJson);
    [Benchmark] public Answer ReadLeaderboardSystemTextJson() => JsonSerializer.Deserialize<Answer>(answerJson, Fields)!;
}
