/*
 * Names the outcomes FaultPlan picks and FaultMiddleware acts out.
 */
namespace Lumbo.Server.Faults;

public enum FaultKind { None, Drop, Error, Garble }
