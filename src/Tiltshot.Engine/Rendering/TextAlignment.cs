/*
 * Names the sides a text label can align to; labels start at Center.
 */
namespace Tiltshot.Engine;

public enum TextAlignment { Left, Center, Right }
