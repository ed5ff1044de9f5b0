namespace Data;

/// <summary>An optional text transformation applied after writing or before reading JSON.</summary>
public delegate string ConversionPipeline(string text);
