/*
 * Says which kind of bridge use an AndroidBridgeCall describes.
 */
namespace PorterRun.Engine.Platform;

public enum AndroidBridgeCallKind { NewObject, GetStaticObject, Call }
