/*
 * Chooses whether an image's fill settings limit what is shown (Filled) or are ignored (Simple).
 */
namespace Forecourt.Engine.UI;

public enum ImageType { Simple = 0, Filled = 1 }
