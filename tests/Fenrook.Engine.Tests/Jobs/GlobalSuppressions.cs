using System.Diagnostics.CodeAnalysis;

// These tests drive the engine frame by frame on the test thread and read the results of tasks
// that the stepped frames have already completed; nothing blocks on a frame that is not stepped.
[assembly: SuppressMessage("Usage", "xUnit1031:Do not use blocking task operations in test method", Justification = "Frame-stepped tests read completed tasks.", Scope = "namespaceanddescendants", Target = "~N:Fenrook.Engine.Tests.Jobs")]
