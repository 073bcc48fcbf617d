/*
 * Two callback shapes let listeners receive a message's parameters or ignore them.
 */
namespace Vantor;

public delegate void MessageListener();

public delegate void MessageListenerWithParameters(SmartDictionary parameters);
