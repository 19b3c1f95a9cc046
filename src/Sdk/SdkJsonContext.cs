using System.Text.Json;
using System.Text.Json.Serialization;
using Forecourt.Sdk.Settings;

namespace Forecourt.Sdk;

/// <summary>
/// The serializer's code for every type this assembly reads or writes with System.Text.Json,
/// made at compile time: reflection-based serialization is dropped from trimmed and native
/// builds. A type the serializer handles here gets its [JsonSerializable] line on this context,
/// and calls pass the context's type info (<c>SdkJsonContext.Default.ServiceSettings</c>).
/// Names are camel case and read case-insensitively, enums are read as names or numbers.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ServiceSettings))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
