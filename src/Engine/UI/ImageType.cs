/*
 * Selects whether an Image is cut down to its fill amount or shown whole.
 */
namespace Forecourt.Engine;

public enum ImageType { Simple = 0, Filled = 1 }
