global using Plumfield.Engine;
global using Debug = Plumfield.Engine.Debug;
global using Random = Plumfield.Engine.Random;
