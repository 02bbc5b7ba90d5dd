using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kaudi.Core.Services;

/// <summary>
/// The JSON of the web service's analytics and house ads, worked out when the game is built (web
/// defaults: camel-case names, names read in any case), so a trimmed or precompiled build reads and
/// writes the same bytes without looking at the types at run time.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(AnalyticsEntry))]
[JsonSerializable(typeof(AnalyticsBatch))]
[JsonSerializable(typeof(HouseAdSource.HouseAdSet))]
internal sealed partial class ServiceJson : JsonSerializerContext;
