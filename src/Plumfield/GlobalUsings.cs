global using Plumfield.Engine;
global using Plumfield.Art;
global using Debug = Plumfield.Engine.Debug;
global using Random = Plumfield.Engine.Random;
