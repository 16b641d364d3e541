/*
 * Passes whenever the test project builds and runs, since it asserts a constant.
 */
namespace Grimfield.Art.Tests;
public sealed class Placeholder { [Fact] public void Builds() => Assert.True(true); }
