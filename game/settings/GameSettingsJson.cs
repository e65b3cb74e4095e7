using System.Text.Json.Serialization;
using Windlark.Game.Domain;

namespace Windlark.Game.Infrastructure;

/// <summary>
/// The settings record's reader and writer, made at build time: the record is read before the window opens, where a
/// reader built by reflection on first use would hold up the first frame by milliseconds.
/// </summary>
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext;
