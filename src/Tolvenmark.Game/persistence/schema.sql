-- Tolvenmark database schema (MariaDB 10.11 / MySQL). Safe to load repeatedly.
-- Name keys compare byte for byte (utf8mb4_bin), as the server compares names in memory;
-- the case-blind name check of character creation lowers both sides itself.
-- Columns of accounts and of the list, guild and record tables are inserted by position:
-- keep their order. Every table has a primary key (a replicated cluster needs one); where rows
-- have no natural key it is an invisible id, which positional inserts and SELECT * leave out.

CREATE TABLE IF NOT EXISTS accounts (
    name     VARCHAR(255) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    password VARCHAR(255) NOT NULL,
    banned   BOOLEAN      NOT NULL DEFAULT 0,
    created  DATETIME     NOT NULL,
    admin    INT          NOT NULL DEFAULT 0,
    serial   BIGINT       NOT NULL DEFAULT 0 INVISIBLE,
    PRIMARY KEY (name)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS characters (
    name                   VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    account                VARCHAR(255) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    class                  VARCHAR(64)  NOT NULL,
    x                      FLOAT        NOT NULL,
    y                      FLOAT        NOT NULL,
    level                  INT          NOT NULL,
    health                 INT          NOT NULL,
    mana                   INT          NOT NULL,
    strength               INT          NOT NULL,
    defense                INT          NOT NULL,
    skillExperience        BIGINT       NOT NULL,
    heal                   INT          NOT NULL,
    energy                 INT          NOT NULL,
    intelligence           INT          NOT NULL,
    experience             BIGINT       NOT NULL,
    experienceTotal        BIGINT       NOT NULL,
    gold                   BIGINT       NOT NULL,
    coins                  BIGINT       NOT NULL,
    online                 DATETIME     NOT NULL,
    deleted                INT          NOT NULL DEFAULT 0,
    lastOnline             DATETIME     NOT NULL,
    color                  VARCHAR(64)  NOT NULL,
    mobKills               BIGINT       NOT NULL,
    playerKills            BIGINT       NOT NULL,
    timeOnline             DOUBLE       NOT NULL,
    nextStatResetTime      FLOAT        NOT NULL,
    skin                   VARCHAR(64)  NOT NULL,
    weaponChangeTimeEnd    FLOAT        NOT NULL,
    playerEventTimeLeft    FLOAT        NOT NULL,
    verified               INT          NOT NULL,
    inventorySize          INT          NOT NULL,
    pvpBounty              BIGINT       NOT NULL,
    sponsor                INT          NOT NULL,
    playerNewEventTimeLeft FLOAT        NOT NULL DEFAULT 0,
    onlineServer           VARCHAR(64)  NOT NULL DEFAULT '',
    nameKey                VARCHAR(32)  AS (lower(name)) PERSISTENT,
    PRIMARY KEY (name),
    UNIQUE KEY characters_name_key (nameKey),
    KEY characters_account (account),
    KEY characters_online_server (onlineServer)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

-- Databases made before these columns: the server that set a mark, and one name in any letter case.
ALTER TABLE characters ADD COLUMN IF NOT EXISTS onlineServer VARCHAR(64) NOT NULL DEFAULT '';
ALTER TABLE characters ADD COLUMN IF NOT EXISTS nameKey VARCHAR(32) AS (lower(name)) PERSISTENT;
CREATE UNIQUE INDEX IF NOT EXISTS characters_name_key ON characters (nameKey);
CREATE INDEX IF NOT EXISTS characters_online_server ON characters (onlineServer);

CREATE TABLE IF NOT EXISTS character_inventory (
    `character`        VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    slot               INT          NOT NULL,
    name               VARCHAR(100) NOT NULL,
    amount             INT          NOT NULL,
    summonedHealth     INT          NOT NULL,
    summonedLevel      INT          NOT NULL,
    summonedExperience BIGINT       NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY character_inventory_character (`character`)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS character_equipment (
    `character` VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    slot        INT          NOT NULL,
    name        VARCHAR(100) NOT NULL,
    amount      INT          NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY character_equipment_character (`character`)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS character_skills (
    `character`  VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    name         VARCHAR(100) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    level        INT          NOT NULL,
    castTimeEnd  FLOAT        NOT NULL,
    cooldownEnd  FLOAT        NOT NULL,
    PRIMARY KEY (`character`, name)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS character_buffs (
    `character`  VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    name         VARCHAR(100) NOT NULL,
    level        INT          NOT NULL,
    buffTimeEnd  FLOAT        NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY character_buffs_character (`character`)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS character_quests (
    `character` VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    name        VARCHAR(100) NOT NULL,
    field0      INT          NOT NULL,
    completed   BOOLEAN      NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY character_quests_character (`character`)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS character_guild (
    `character` VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    guild       VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    `rank`      INT         NOT NULL,
    PRIMARY KEY (`character`),
    KEY character_guild_guild (guild)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS guild_info (
    name   VARCHAR(32)  CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    notice VARCHAR(255) NOT NULL,
    PRIMARY KEY (name)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS orders (
    name     VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    dateTime DATETIME    NOT NULL,
    amount   INT         NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY orders_name (name)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS events (
    name     VARCHAR(32)  CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    dateTime DATETIME     NOT NULL,
    event    VARCHAR(100) NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY events_name (name)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

CREATE TABLE IF NOT EXISTS friends (
    `character` VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    friend      VARCHAR(32) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE,
    PRIMARY KEY (id),
    KEY friends_character (`character`),
    KEY friends_friend (friend)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;

-- Databases made before accounts.serial: the writes of an account that must not both succeed
-- (two world claims, two creations past the limit) both write it, so that two of them on two
-- cluster nodes conflict at commit and on one node wait for each other.
ALTER TABLE accounts ADD COLUMN IF NOT EXISTS serial BIGINT NOT NULL DEFAULT 0 INVISIBLE;

-- Databases made before the list and record tables had keys get their invisible ids.
ALTER TABLE character_inventory ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;
ALTER TABLE character_equipment ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;
ALTER TABLE character_buffs     ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;
ALTER TABLE character_quests    ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;
ALTER TABLE orders              ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;
ALTER TABLE events              ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;
ALTER TABLE friends             ADD COLUMN IF NOT EXISTS id BIGINT NOT NULL AUTO_INCREMENT INVISIBLE PRIMARY KEY;

CREATE TABLE IF NOT EXISTS credited_purchases (
    transactionId VARCHAR(200) CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    `character`   VARCHAR(32)  CHARACTER SET utf8mb4 COLLATE utf8mb4_bin NOT NULL,
    amount        INT          NOT NULL,
    dateTime      DATETIME     NOT NULL,
    PRIMARY KEY (transactionId)
) ENGINE=InnoDB DEFAULT CHARSET=utf8mb4;
