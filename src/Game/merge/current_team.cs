#pragma warning disable CS8981 // the game's data names are lower case by design

using System.Text.Json;
using System.Text.Json.Serialization;
using Zorblax.Engine.Services;

namespace Zorblax.Game.Merge;

/// <summary>The units on the board, saved after every change of the board.</summary>
public sealed class current_team
{
    /// <summary>One entry per unit, in the order the units were added.</summary>
    [JsonPropertyName("positions"), JsonPropertyOrder(0)]
    public List<team_position> positions = new();

    /// <summary>Compact JSON, fields in declaration order: {"positions":[{"type":0,...}]}.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, TeamJson.Default.current_team);

    /// <summary>
    /// Reads a saved team. Empty text means no team was saved yet and gives null. Text that is
    /// not a team is logged and gives an empty team: a damaged save must not be taken for a new
    /// player, whose first level resets the coins.
    /// </summary>
    public static current_team? FromJson(string json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            var team = JsonSerializer.Deserialize(json, TeamJson.Default.current_team) ?? new current_team();
            team.positions ??= new List<team_position>();
            team.positions.RemoveAll(p => p is null);
            return team;
        }
        catch (JsonException e)
        {
            EngineServices.Logger.Log(LogLevel.Warning, $"Saved team cannot be read ({e.Message}); starting from an empty board: {json}");
            return new current_team();
        }
    }
}

/// <summary>One unit of the saved team: family, level and board cell index.</summary>
public sealed class team_position
{
    [JsonPropertyName("type"), JsonPropertyOrder(0)]
    public animal_type type;

    [JsonPropertyName("evolution"), JsonPropertyOrder(1)]
    public evolution evolution;

    [JsonPropertyName("index_pos"), JsonPropertyOrder(2)]
    public int index_pos;

    public team_position() { }

    public team_position(animal_type type, evolution evolution, int index_pos)
    {
        this.type = type;
        this.evolution = evolution;
        this.index_pos = index_pos;
    }
}

/// <summary>The saved team's JSON, made at build time (no reflection: the release build can trim).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(current_team))]
internal sealed partial class TeamJson : JsonSerializerContext
{
}
