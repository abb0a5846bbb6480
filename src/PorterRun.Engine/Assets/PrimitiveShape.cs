/*
 * Lists the mesh shapes; Box, being first, is the default value.
 */
namespace PorterRun.Engine.Assets;

public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Plane, Cone, Custom }
