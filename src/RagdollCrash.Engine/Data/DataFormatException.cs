using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace RagdollCrash.Engine.Data;

/// <summary>A data file that cannot be used. The message reads "file: field: why".</summary>
public class DataFormatException(string message) : Exception(message);
