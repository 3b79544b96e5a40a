/*
 * Selects how a DrawCmd blends; a zeroed command gets Alpha.
 */
namespace Engine.Rendering;

public enum BlendMode : byte { Alpha, Additive }
