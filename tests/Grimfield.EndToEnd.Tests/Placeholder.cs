/*
 * Holds one test that passes whenever the test project builds and runs.
 */
namespace Grimfield.EndToEnd.Tests;
public sealed class Placeholder { [Fact] public void Builds() => Assert.True(true); }
